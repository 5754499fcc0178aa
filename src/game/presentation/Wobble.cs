using System;
using System.Numerics;
using Hatchet.Platform;

namespace Hatchet.Game.Presentation;

/// <summary>Rolls the main camera from side to side in proportion to the distance it travels.</summary>
public sealed class Wobble : Behaviour
{
    /// <summary>The largest roll, in degrees.</summary>
    public float amount = 10f;

    /// <summary>Radians of wobble phase per unit of distance travelled.</summary>
    public float speed = 1f;
    public bool isOn = true;

    private Vector3 lastPos;

    /// <summary>Distance travelled while on, over the whole life of the behaviour; the phase of every period.</summary>
    private float dist;
    private Vector3 rotation;
    private bool firstStart = true;

    protected override void OnFirstFrame() => lastPos = transform.position;

    /// <summary>
    /// The hero was put somewhere new (a level's start): the next frame takes that as the reference and rolls from
    /// zero, instead of counting the jump as distance walked.
    /// </summary>
    public void Restart()
    {
        firstStart = true;
        dist = 0f;
    }

    protected override void OnFrame()
    {
        if (!isOn)
        {
            // Off: the camera's aim comes from its parents alone.
            Hold();
            firstStart = true;
            return;
        }
        if (firstStart)
        {
            Hold();
            firstStart = false;
        }
        var position = transform.position;
        dist += Vector3.Distance(position, lastPos);
        lastPos = position;
        rotation.Z = MathF.Sin(dist * speed) * amount;
        transform.localEulerAngles = rotation;
    }

    private void Hold()
    {
        lastPos = transform.position;
        rotation = Vector3.Zero;
        transform.localEulerAngles = Vector3.Zero;
    }
}
