using System;
using System.Collections.Generic;
using Hatchet.Platform.Services;

namespace Hatchet.Game.Tests.Simulation;

/// <summary>
/// An app-events SDK for simulated runs: initialisation completes after a number of frames (0: at once) or fails,
/// every logged event is kept, and the test can hide and show the game as the real SDK would.
/// </summary>
public sealed class SimAppEvents : IAppEventsSdk
{
    private Action? onInitialized;
    private Action<bool>? onHide;
    private int framesLeft;

    public int initDelayFrames { get; set; }

    public bool failInit { get; set; }

    public bool isInitialized { get; private set; }

    public int initCount { get; private set; }

    public int activateCount { get; private set; }

    public List<(string name, Dictionary<string, object> parameters)> events { get; } = new();

    public void Init(Action onInitialized, Action<bool> onHideGame)
    {
        initCount++;
        this.onInitialized = onInitialized;
        onHide = onHideGame;
        framesLeft = initDelayFrames;
        if (framesLeft == 0) Complete();
    }

    public void ActivateApp() => activateCount++;

    public void LogAppEvent(string name, IReadOnlyDictionary<string, object> parameters) =>
        events.Add((name, new Dictionary<string, object>(parameters)));

    /// <summary>Called by the harness before every frame, on the main thread like the real SDK's callbacks.</summary>
    public void Tick()
    {
        if (onInitialized == null || framesLeft == 0) return;
        if (--framesLeft == 0) Complete();
    }

    public void Hide() => onHide?.Invoke(false);

    public void Show() => onHide?.Invoke(true);

    private void Complete()
    {
        isInitialized = !failInit;
        var callback = onInitialized;
        onInitialized = null;
        callback?.Invoke();
    }
}
