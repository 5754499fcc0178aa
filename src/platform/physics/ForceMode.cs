namespace Hatchet.Platform.Physics;

/// <summary>
/// How a force argument is applied. <see cref="Force"/> and <see cref="Acceleration"/> act over the next physics
/// step; <see cref="Impulse"/> and <see cref="VelocityChange"/> act at once. The last two of each pair ignore mass.
/// </summary>
public enum ForceMode
{
    /// <summary>Newtons over the next step: the velocity changes by force × step ÷ mass.</summary>
    Force,

    /// <summary>Newton-seconds at once: the velocity changes by impulse ÷ mass.</summary>
    Impulse,

    /// <summary>Metres per second squared over the next step, whatever the mass.</summary>
    Acceleration,

    /// <summary>Metres per second at once, whatever the mass.</summary>
    VelocityChange,
}
