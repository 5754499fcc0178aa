/*
 * Forwards each call to whatever `Hero.hero` or `UIManager.ui` holds at that moment and keeps no
 * reference of its own, so one object can serve both links of `GameLinks` across scene loads.
 */
using Hatchet.Game.Heroes;
using Hatchet.Game.Presentation;
using Hatchet.Platform.Core;
using static Hatchet.Game.Heroes.Hero;

namespace Hatchet.Game;

/// <summary>The game's own hero and display behind <see cref="GameLinks"/>.</summary>
public sealed class GameCast : IHeroLink, IScreensLink
{
    /// <summary>
    /// Can be created before any scene exists, because construction reads neither the hero nor the
    /// display; `GameLinks` relies on this in its field initialisers.
    /// </summary>
    public static readonly GameCast Instance = new();

    private GameCast() { }

    public HeroState heroState => Hero.hero.heroState;

    public Transform transform => Hero.hero.transform;

    public void MoveToNextPoint() => Hero.hero.MoveToNextPoint();

    public void MoveToChest() => Hero.hero.MoveToChest();

    public void SetWait() => Hero.hero.SetWait();

    public void SetReady() => Hero.hero.SetReady();

    public void HitByEnemy() => Hero.hero.HitByEnemy();

    /// <summary>
    /// From here on the members need `UIManager.ui` rather than `Hero.hero`, so either half works
    /// without the other being set.
    /// </summary>
    public SceneObject coinsFlyPosition => UIManager.ui.coinsFlyPosition;

    public void CameraFadeOut() => UIManager.ui.CameraFadeOut();

    public void ShowWin() => UIManager.ui.ShowWin();

    public void ShowLose() => UIManager.ui.ShowLose();

    public void Hide() => UIManager.ui.Hide();

    public void UpdateCoinsText() => UIManager.ui.UpdateCoinsText();

    public void UpdateLevelText() => UIManager.ui.UpdateLevelText();

    public void ShowLevelName(string name) => UIManager.ui.ShowLevelName(name);

    public void SetTutorialState(bool value) => UIManager.ui.SetTutorialState(value);

    public void Restart() => UIManager.ui.Restart();
}
