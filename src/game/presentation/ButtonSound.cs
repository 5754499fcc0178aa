using Hatchet.Platform;
using Hatchet.Platform.Ui;

namespace Hatchet.Game.Presentation;

/// <summary>On a HUD button: a soft click when the button is pressed.</summary>
public sealed class ButtonSound : Behaviour
{
    protected override void OnCreate() => Get<Button>()?.onClick.AddListener(() => Services.audio.Play(Cues.Button, 0.7f));
}
