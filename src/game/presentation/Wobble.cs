using Hatchet.Platform.Core;

namespace Hatchet.Game.Presentation;

/// <summary>Rolls the main camera from side to side in proportion to the distance it travels.</summary>
public sealed class Wobble : Behaviour
{
    public float amount = 10f;
    public float speed = 1f;
    public bool isOn = true;
}
