/*
 * Puts itself into GameLinks.screens when created and turns the flow's display calls into flags,
 * texts and a counter that a fixture reads back. The coin and level texts are taken from
 * MainValues.mv at the moment of the call, so mv must be set first, and a later change shows after
 * the next update call.
 */
using Hatchet.Game.Flow;
using Hatchet.Platform;
using Hatchet.Platform.Core;

namespace Hatchet.Game.Tests.Simulation;

/// <summary>Stands in for the on-screen display in flow fixtures: keeps what it would show.</summary>
public sealed class StandInScreens : Behaviour, IScreensLink
{
    public bool winShown { get; private set; }

    public bool loseShown { get; private set; }

    public bool tutorialShown { get; private set; }

    public int fadeOutCount { get; private set; }

    public string levelText { get; private set; } = "";

    public string coinsText { get; private set; } = "";

    public string levelName { get; private set; } = "";

    private SceneObject? coinsAnchor;

    /// <summary>A child at the screen's origin until a fixture moves it; made when first asked for.</summary>
    public SceneObject coinsFlyPosition => coinsAnchor ??= Scene.Create("Coins", sceneObject);

    protected override void OnCreate() => GameLinks.screens = this;

    public void CameraFadeOut() => fadeOutCount++;

    public void ShowWin() => winShown = true;

    public void ShowLose() => loseShown = true;

    /// <summary>
    /// Clears the win and lose flags together; the tutorial flag and the texts stay.
    /// </summary>
    public void Hide()
    {
        winShown = false;
        loseShown = false;
    }

    public void UpdateCoinsText() => coinsText = MainValues.mv.coins.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void UpdateLevelText() => levelText = "LEVEL " + MainValues.mv.globalLevel;

    public void ShowLevelName(string name) => levelName = name;

    public void SetTutorialState(bool value) => tutorialShown = value;

    public void Restart()
    {
        // Set along with the reload, so a run halted at time scale 0 starts again with time
        // moving.
        Time.timeScale = 1f;
        engine.RequestReload();
    }
}
