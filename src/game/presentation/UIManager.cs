using System;
using Hatchet.Platform.Core;

namespace Hatchet.Game.Presentation;

/// <summary>The on-screen display: level label, coins, tutorial hint, win and loss screens, the cover.</summary>
public sealed class UIManager : Behaviour
{
    public static UIManager ui = null!;

    public SceneObject lose = null!;
    public SceneObject win = null!;
    public SceneObject fade = null!;
    public SceneObject tutorial = null!;
    public SceneObject winButton = null!;
    public SceneObject loseButton = null!;
    public SceneObject coinsFlyPosition = null!;

    public void Hide() => throw new NotImplementedException();

    public void ShowLose() => throw new NotImplementedException();

    public void ShowWin() => throw new NotImplementedException();

    public void Restart() => throw new NotImplementedException();

    public void UpdateLevelText() => throw new NotImplementedException();

    public void UpdateCoinsText() => throw new NotImplementedException();

    public void SetTutorialState(bool value) => throw new NotImplementedException();

    public void GoToNextLevel() => throw new NotImplementedException();

    public void CameraFadeIn() => throw new NotImplementedException();

    public void CameraFadeOut() => throw new NotImplementedException();
}
