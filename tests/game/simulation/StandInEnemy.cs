using Hatchet.Game.Enemies;
using Hatchet.Game.Flow;
using Hatchet.Platform;
using Hatchet.Platform.Core;

namespace Hatchet.Game.Tests.Simulation;

/// <summary>Stands in for an enemy in flow fixtures: registers on its first frame, charges when told, dies on demand.</summary>
public sealed class StandInEnemy : Behaviour, IStageEnemy
{
    public int stage;

    public bool charging { get; set; }

    public bool targetShown { get; set; }

    int IStageEnemy.stage => stage;

    SceneObject IStageEnemy.body => sceneObject;

    public void MoveToHero() => charging = true;

    public void ShowTarget() => targetShown = true;

    public void HideTarget() => targetShown = false;

    protected override void OnFirstFrame() => GameManager.gm.AddEnemy(sceneObject);

    public void Kill()
    {
        GameManager.gm.DeleteEnemy(sceneObject);
        Scene.Destroy(sceneObject);
    }
}
