/*
 * Passes each call from the flow on to the hero, the display or an enemy's own behaviour, and
 * keeps no state itself. The hero and the display are looked up through their static fields at
 * every call, so a replaced one is picked up at once, but both must be set before the flow calls,
 * as nothing here tests them for null. Enemy calls instead look for the behaviour on the object
 * passed in and do nothing, or give stage 0, when it has none.
 */
using Hatchet.Game.Enemies;
using Hatchet.Game.Presentation;
using Hatchet.Platform.Core;
using Hatchet.Game.Heroes;
using static Hatchet.Game.Heroes.Hero;

namespace Hatchet.Game.Flow;

/// <summary>The game's own hero, display and enemies behind the flow's links.</summary>
public sealed class GameCast : IFlowHero, IFlowScreens, IFlowEnemies
{
    /// <summary>
    /// FlowLinks puts this one object behind all three of its links.
    /// </summary>
    public static readonly GameCast Instance = new();

    private GameCast() { }

    public HeroState heroState => Hero.hero.heroState;

    public Transform transform => Hero.hero.transform;

    public void MoveToNextPoint() => Hero.hero.MoveToNextPoint();

    public void MoveToChest() => Hero.hero.MoveToChest();

    public void SetWait() => Hero.hero.SetWait();

    public void SetReady() => Hero.hero.SetReady();

    public void CameraFadeOut() => UIManager.ui.CameraFadeOut();

    public void ShowWin() => UIManager.ui.ShowWin();

    public void ShowLose() => UIManager.ui.ShowLose();

    public void Hide() => UIManager.ui.Hide();

    public void UpdateCoinsText() => UIManager.ui.UpdateCoinsText();

    public void UpdateLevelText() => UIManager.ui.UpdateLevelText();

    public void ShowLevelName(string name) => UIManager.ui.ShowLevelName(name);

    public void SetTutorialState(bool value) => UIManager.ui.SetTutorialState(value);

    public void Restart() => UIManager.ui.Restart();

    // The older enemy registers itself too; it has a stage and an approach but no head-target marker.
    public int StageOf(SceneObject enemy) =>
        enemy.Get<Enemy>()?.stage ?? enemy.Get<Enemyold>()?.stage ?? 0;

    public void MoveToHero(SceneObject enemy)
    {
        // Only one behaviour gets the order: Enemy wins, and Enemyold is tried only when Enemy is
        // absent.
        if (enemy.Get<Enemy>() is { } current) current.MoveToHero();
        else enemy.Get<Enemyold>()?.MoveToHero();
    }

    public void ShowTarget(SceneObject enemy) => enemy.Get<Enemy>()?.ShowTarget();

    public void HideTarget(SceneObject enemy) => enemy.Get<Enemy>()?.HideTarget();
}
