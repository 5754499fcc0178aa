using Hatchet.Platform.Core;

namespace Hatchet.Platform.Services;

/// <summary>Starts a shake of a camera object for a duration in seconds of game time.</summary>
public interface ICameraShake
{
    void Shake(SceneObject cameraObject, float duration);
}
