using Hatchet.Game.Flow;
using Hatchet.Platform;
using Hatchet.Platform.Core;
using Hatchet.Platform.Rendering;
using Hatchet.Platform.Ui;

namespace Hatchet.Game.Presentation;

/// <summary>
/// The settings panel behind the HUD's gear: the sound and vibration switches of the progress record, each written
/// to the save file the moment it is flipped. The panel pauses the game while it is open.
/// </summary>
public sealed class SettingsPanel : Behaviour
{
    public const string On = "ON";
    public const string Off = "OFF";

    public SceneObject panel = null!;
    public Color onColor = Color.white;
    public Color offColor = Color.gray;
    public Image soundSwitch = null!;
    public Label soundState = null!;
    public Image vibrationSwitch = null!;
    public Label vibrationState = null!;

    /// <summary>The pause panel the settings were opened from, shown again on close; null when opened by the gear.</summary>
    private PausePanel? returnTo;

    // After the game manager, which loads the save on its own first frame.
    public override int firstFrameOrder => 100;

    public bool isOpen => panel.activeSelf;

    protected override void OnFirstFrame()
    {
        panel.SetActive(false);
        Services.audio.muted = !MainValues.mv.isAudioIsOn;
        ShowSwitches();
    }

    /// <summary>Opens the panel and pauses; <paramref name="from"/> is the pause panel to go back to.</summary>
    public void Open(PausePanel? from = null)
    {
        returnTo = from;
        ShowSwitches();
        panel.SetActive(true);
        Time.timeScale = 0f;
    }

    public void Close()
    {
        panel.SetActive(false);
        if (returnTo != null) returnTo.Open();
        else Time.timeScale = 1f;
        returnTo = null;
    }

    public void ToggleSound()
    {
        var mv = MainValues.mv;
        mv.isAudioIsOn = !mv.isAudioIsOn;
        Services.audio.muted = !mv.isAudioIsOn;
        LoadSave.ls.SaveSwitches();
        ShowSwitches();
    }

    public void ToggleVibration()
    {
        var mv = MainValues.mv;
        mv.IsVibroOn = !mv.IsVibroOn;
        LoadSave.ls.SaveSwitches();
        ShowSwitches();
    }

    private void ShowSwitches()
    {
        var mv = MainValues.mv;
        if (mv == null) return;
        Show(soundSwitch, soundState, mv.isAudioIsOn);
        Show(vibrationSwitch, vibrationState, mv.IsVibroOn);
    }

    private void Show(Image pill, Label state, bool on)
    {
        pill.color = on ? onColor : offColor;
        state.text = on ? On : Off;
    }
}
