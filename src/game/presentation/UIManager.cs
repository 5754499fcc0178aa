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

    public static UIManager ui = null!;

    public SceneObject lose = null!;
    public SceneObject win = null!;
    public SceneObject fade = null!;
    public Label levelText = null!;
    public Label moneyText = null!;
    public SceneObject tutorial = null!;
    public SceneObject winButton = null!;
    public SceneObject loseButton = null!;
    public SceneObject coinsFlyPosition = null!;

    /// <summary>The developer panel's commands; the desktop's F1 key reaches them through <see cref="ToggleDevPanel"/>.</summary>
    public Dev? devPanel;

    // After the game manager, which loads the save on its own first frame.
    public override int firstFrameOrder => 100;

    protected override void OnCreate() => ui = this;

    protected override void OnFirstFrame()
    {
        lose.SetActive(false);
        win.SetActive(false);
        UpdateCoinsText();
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
    }

    public void ShowWin()
    {
        win.SetActive(true);
        ButtonOn(winButton).interactable = true;
    }

    public void Restart()
    {
        Time.timeScale = 1f;
        // The win button is switched off even when the loss button restarts: the reload makes both anew anyway.
        ButtonOn(winButton).interactable = false;
        engine.RequestReload();
    }

    public void UpdateLevelText() => levelText.text = LEVEL_PREFIX + MainValues.mv.globalLevel.ToString(CultureInfo.InvariantCulture);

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
