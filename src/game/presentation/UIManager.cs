using System;
using System.Collections;
using System.Globalization;
using Hatchet.Game.Flow;
using Hatchet.Platform;
using Hatchet.Platform.Core;
using Hatchet.Platform.Ui;

namespace Hatchet.Game.Presentation;

/// <summary>The on-screen display: level label, coins, tutorial hint, win and loss screens, the cover.</summary>
public sealed class UIManager : Behaviour
{
    public const string LEVEL_PREFIX = "LEVEL ";

    /// <summary>Game seconds the level's name stays fully shown from the level's start, then the seconds it takes to fade.</summary>
    public const float LevelNameHoldSeconds = 2f;
    public const float LevelNameFadeSeconds = 0.6f;

    public static UIManager ui = null!;

    public SceneObject lose = null!;
    public SceneObject win = null!;
    public SceneObject fade = null!;
    public Label levelText = null!;
    public FadeGroup levelName = null!;
    public Label moneyText = null!;
    public SceneObject tutorial = null!;
    public SceneObject winButton = null!;
    public SceneObject loseButton = null!;
    public SceneObject coinsFlyPosition = null!;

    /// <summary>The developer panel's commands; the desktop's F1 key reaches them through <see cref="ToggleDevPanel"/>.</summary>
    public Dev? devPanel;

    private int levelNameShowing;

    // After the game manager, which loads the save on its own first frame.
    public override int firstFrameOrder => 100;

    protected override void OnCreate() => ui = this;

    protected override void OnFirstFrame()
    {
        lose.SetActive(false);
        win.SetActive(false);
        UpdateCoinsText();
        levelName.alpha = 0f;
    }

    public void Hide()
    {
        lose.SetActive(false);
        win.SetActive(false);
    }

    public void ShowLose()
    {
        lose.SetActive(true);
        ButtonOn(loseButton).interactable = true;
        Services.audio.Play(Cues.Lose);
    }

    public void ShowWin()
    {
        win.SetActive(true);
        ButtonOn(winButton).interactable = true;
        Services.audio.Play(Cues.Win);
    }

    public void Restart()
    {
        Time.timeScale = 1f;
        // The win button is switched off even when the loss button restarts: the reload makes both anew anyway.
        ButtonOn(winButton).interactable = false;
        engine.RequestReload();
    }

    public void UpdateLevelText() => levelText.text = LEVEL_PREFIX + MainValues.mv.globalLevel.ToString(CultureInfo.InvariantCulture);

    /// <summary>Shows <paramref name="name"/> under the level number, then fades it; a new level starts it over.</summary>
    public void ShowLevelName(string name)
    {
        levelName.Get<Label>()!.text = name.ToUpperInvariant();
        StartSequence(LevelNameCor(++levelNameShowing));
    }

    // A later name takes over: an earlier sequence still running stops touching the fade.
    private IEnumerator LevelNameCor(int showing)
    {
        levelName.alpha = 1f;
        yield return Wait.Seconds(LevelNameHoldSeconds);
        while (showing == levelNameShowing && levelName.alpha > 0f)
        {
            levelName.alpha = MathF.Max(0f, levelName.alpha - Time.deltaTime / LevelNameFadeSeconds);
            yield return null;
        }
    }

    public void UpdateCoinsText() => moneyText.text = MainValues.mv.coins.ToString(CultureInfo.InvariantCulture);

    public void SetTutorialState(bool value) => tutorial.SetActive(value);

    public void GoToNextLevel()
    {
        CameraFadeIn();
        GameManager.gm.StartSequence(GameManager.gm.GoToNextLevelCor());
        // Off at once, so a second press cannot start the sequence twice.
        ButtonOn(winButton).interactable = false;
    }

    public void CameraFadeIn() => fade.Get<UiFade>()!.FadeIn();

    public void CameraFadeOut() => fade.Get<UiFade>()!.FadeOut();

    /// <summary>Opens the developer panel, or closes it when it is open; the desktop calls it on F1.</summary>
    public void ToggleDevPanel()
    {
        if (devPanel == null) return;
        devPanel.SetDevState(!devPanel.dev.activeSelf);
    }

    private static Button ButtonOn(SceneObject buttonObject) => buttonObject.Get<Button>()!;
}
