using Hatchet.Platform;
using Hatchet.Platform.Core;

namespace Hatchet.Game.Presentation;

/// <summary>The pause panel the desktop's Escape key opens: resume, settings, quit. The game stands still while it shows.</summary>
public sealed class PausePanel : Behaviour
{
    public SceneObject panel = null!;
    public SettingsPanel settings = null!;

    /// <summary>Set by the quit button; the program ends as when its window is closed.</summary>
    public bool quitRequested { get; private set; }

    public bool isOpen => panel.activeSelf;

    protected override void OnFirstFrame() => panel.SetActive(false);

    public void Open()
    {
        panel.SetActive(true);
        Time.timeScale = 0f;
    }

    public void Resume()
    {
        panel.SetActive(false);
        Time.timeScale = 1f;
    }

    public void OpenSettings()
    {
        panel.SetActive(false);
        settings.Open(this);
    }

    public void Quit() => quitRequested = true;

    /// <summary>The Escape key: backs out of whatever panel is open (settings, developer panel, this one), else pauses.</summary>
    public void Back()
    {
        var dev = UIManager.ui.devPanel;
        if (settings.isOpen) settings.Close();
        else if (dev != null && dev.dev.activeSelf) dev.SetDevState(false);
        else if (isOpen) Resume();
        else Open();
    }
}
