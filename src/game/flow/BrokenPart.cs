using Hatchet.Platform.Core;

namespace Hatchet.Game.Flow;

/// <summary>A detached piece and the game time it broke off; shrunk away by the level manager.</summary>
public sealed class BrokenPart
{
    public BrokenPart(SceneObject part, float time)
    {
        this.part = part;
        this.time = time;
    }

    public SceneObject part;
    public float time;
}
