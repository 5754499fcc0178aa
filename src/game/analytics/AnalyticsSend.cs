using System.Collections.Generic;
using Hatchet.Platform;

namespace Hatchet.Game.Analytics;

/// <summary>Passes the game's events to the analytics SDKs once they are initialised.</summary>
public sealed class AnalyticsSend : Behaviour
{
    public static AnalyticsSend analytics = null!;

    /// <summary>The line written when the app-events SDK reports back uninitialised; there is no retry.</summary>
    public const string InitFailedLine = "App events SDK failed to initialise";

    private static readonly Dictionary<string, object> NoParameters = new();

    protected override void OnCreate() => analytics = this;

    protected override void OnFirstFrame() => Init();

    public void InitCallback()
    {
        var appEvents = Services.appEvents;
        if (appEvents.isInitialized) appEvents.ActivateApp();
        else Log.Write(InitFailedLine);
    }

    /// <summary>The SDK hides the game behind its own screens and shows it again; hidden means paused and silent.</summary>
    public void OnHideGame(bool isGameShown)
    {
        Time.timeScale = isGameShown ? 1f : 0f;
        Services.audio.hidden = !isGameShown;
    }

    /// <summary>Dropped, not queued, while the app-events SDK is not initialised.</summary>
    public void SendEvent(string message, Dictionary<string, object> param)
    {
        var appEvents = Services.appEvents;
        if (appEvents.isInitialized) appEvents.LogAppEvent(message, param);
    }

    public void SendEvent(string message)
    {
        var appEvents = Services.appEvents;
        if (appEvents.isInitialized) appEvents.LogAppEvent(message, NoParameters);
        Log.Write("Send event:" + message);
    }

    private void Init()
    {
        Log.Write("Analytics init");
        Services.gameAnalytics.Initialize();
        var appEvents = Services.appEvents;
        // After a restart the SDK is still up from the first scene: only report the activation again.
        if (appEvents.isInitialized) appEvents.ActivateApp();
        else appEvents.Init(InitCallback, OnHideGame);
    }
}
