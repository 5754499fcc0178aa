using System;
using Hatchet.Platform;
using Hatchet.Platform.Ui;

namespace Hatchet.Game.Presentation;

/// <summary>On a button whose action cannot be undone: the first tap asks, a second tap soon after acts.</summary>
public sealed class ConfirmTap : Behaviour
{
    /// <summary>Seconds of real time the question stands; the panels that hold such buttons pause game time.</summary>
    public const float AskSeconds = 3f;

    public Label caption = null!;
    public string question = "";
    public Action? confirmed;

    private string? idleText;
    private float askedAt = float.NegativeInfinity;

    public bool isAsking => idleText != null;

    /// <summary>The button's click.</summary>
    public void Tap()
    {
        var now = Time.realtimeSinceStartup;
        if (isAsking && now - askedAt <= AskSeconds)
        {
            StopAsking();
            confirmed?.Invoke();
            return;
        }
        idleText ??= caption.text;
        caption.text = question;
        askedAt = now;
    }

    protected override void OnFrame()
    {
        if (isAsking && Time.realtimeSinceStartup - askedAt > AskSeconds) StopAsking();
    }

    private void StopAsking()
    {
        if (idleText != null) caption.text = idleText;
        idleText = null;
    }
}
