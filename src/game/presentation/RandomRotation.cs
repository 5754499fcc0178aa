using Hatchet.Platform;

namespace Hatchet.Game.Presentation;

/// <summary>Gives an object a random heading about its own vertical axis once, on its first frame.</summary>
public sealed class RandomRotation : Behaviour
{
    protected override void OnFirstFrame() => transform.Rotate(new System.Numerics.Vector3(0f, Random.Range(0f, 360f), 0f));
}
