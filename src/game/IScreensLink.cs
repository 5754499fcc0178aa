using Hatchet.Platform.Core;

namespace Hatchet.Game;

/// <summary>What the rest of the game asks of the on-screen display.</summary>
public interface IScreensLink
{
    /// <summary>The coin counter's icon; flying coins head for its screen position.</summary>
    SceneObject coinsFlyPosition { get; }

    void CameraFadeOut();

    void ShowWin();

    void ShowLose();

    void Hide();

    void UpdateCoinsText();

    void UpdateLevelText();

    /// <summary>The level's name under its number for a moment as the level starts.</summary>
    void ShowLevelName(string name);

    void SetTutorialState(bool value);

    /// <summary>Time scale back to 1 and the first scene loaded again.</summary>
    void Restart();
}
