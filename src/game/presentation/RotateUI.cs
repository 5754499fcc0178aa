using System.Numerics;
using Hatchet.Platform;

namespace Hatchet.Game.Presentation;

/// <summary>Spins a UI element about the screen's z axis; any tilt about x and y is cleared every frame.</summary>
public sealed class RotateUI : Behaviour
{
    /// <summary>Degrees per second of game time.</summary>
    public float rotateSpeed = 1f;

    /// <summary>Clockwise on screen is a decreasing angle.</summary>
    public bool roteteClockwise = true;

    public bool rotate = true;

    protected override void OnFrame()
    {
        if (!rotate) return;
        var step = rotateSpeed * Time.deltaTime;
        var z = transform.eulerAngles.Z + (roteteClockwise ? -step : step);
        transform.eulerAngles = new Vector3(0f, 0f, z);
    }
}
