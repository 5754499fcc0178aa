
namespace Hatchet.Game.Content.Levels;

/// <summary>Ambient motion of a decoration: spin and slide weights along its own axes, or a random heading.</summary>
public sealed class MotionEntry
{
    public float[]? rotate { get; set; }

    public float rotationSpeed { get; set; } = 20f;

    public float[]? move { get; set; }

    public float moveDistance { get; set; } = 2f;

    public float movementSpeed { get; set; } = 1f;

    public bool noDistanceLimitation { get; set; }

    public bool randomRotation { get; set; }
}
