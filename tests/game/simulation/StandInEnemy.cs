using Hatchet.Game.Flow;
using Hatchet.Platform;
using Hatchet.Platform.Core;

namespace Hatchet.Game.Tests.Simulation;

/// <summary>Stands in for an enemy in flow fixtures: registers on its first frame, charges when told, dies on demand.</summary>
public sealed class StandInEnemy : Behaviour
{
    public int stage;

    public bool charging { get; set; }

    public bool targetShown { get; set; }

    protected override void OnFirstFrame() => GameManager.gm.AddEnemy(sceneObject);

    public void Kill()
    {
        GameManager.gm.DeleteEnemy(sceneObject);
        Scene.Destroy(sceneObject);
    }
}
