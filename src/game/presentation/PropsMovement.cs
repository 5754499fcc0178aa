using System.Numerics;
using Hatchet.Platform;

namespace Hatchet.Game.Presentation;

/// <summary>Spins and slides a decorative prop about and along its own axes; a slide turns back at <see cref="moveDistance"/>.</summary>
public sealed class PropsMovement : Behaviour
{
    // One step back normally suffices; the cap only matters for set-ups whose steps cannot bring the prop back.
    private const int MaxStepsBack = 8;

    // Editor settings, "Rotation params".
    internal bool _enableRotation;
    internal float rotateX;
    internal float rotateY;
    internal float rotateZ;
    internal float rotationSpeed = 20f;

    // Editor settings, "Movement params".
    internal bool _enableMove;
    internal float moveX;
    internal float moveY;
    internal float moveZ;
    internal bool noDistanceLimitation;
    internal float moveDistance = 2f;
    internal float movementSpeed = 20f;

    internal float directionChange = 1f;
    internal Vector3 startPosition;

    protected override void OnFirstFrame() => startPosition = transform.localPosition;

    protected override void OnFrame()
    {
        var dt = Time.deltaTime;
        if (_enableRotation)
        {
            transform.Rotate(new Vector3(rotateX, rotateY, rotateZ) * rotationSpeed * dt);
        }
        if (!_enableMove) return;

        var weights = new Vector3(moveX, moveY, moveZ);
        transform.Translate(weights * directionChange * movementSpeed * dt);
        if (noDistanceLimitation) return;

        var distance = Vector3.Distance(transform.localPosition, startPosition);
        if (distance <= moveDistance) return;
        directionChange = -directionChange;

        // Step back toward the start. A step that gets no nearer (a zero step, or a spinning prop whose slide axis
        // has turned away) ends the repetition, so no set-up can hold the frame; the prop then tries again next frame.
        for (var i = 0; i < MaxStepsBack && distance > moveDistance; i++)
        {
            transform.Translate(weights * directionChange * movementSpeed * dt);
            var next = Vector3.Distance(transform.localPosition, startPosition);
            if (next >= distance) break;
            distance = next;
        }
    }
}
