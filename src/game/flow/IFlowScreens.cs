namespace Hatchet.Game.Flow;

/// <summary>What the stage flow and the level loader ask of the on-screen display.</summary>
public interface IFlowScreens
{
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
