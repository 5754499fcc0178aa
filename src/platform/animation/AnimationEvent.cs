namespace Hatchet.Platform.Animation;

/// <summary>
/// A call by method name at a clip time in seconds, made on the behaviours of the animator's object (enabled or
/// not, as messages are). With an argument (a string, float or int) it calls the methods that take exactly that
/// type, and parameterless ones too.
/// </summary>
public sealed record AnimationEvent(float time, string methodName, object? argument);
