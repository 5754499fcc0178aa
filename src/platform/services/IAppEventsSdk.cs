using System;
using System.Collections.Generic;

namespace Hatchet.Platform.Services;

/// <summary>The app-events analytics SDK.</summary>
public interface IAppEventsSdk
{
    bool isInitialized { get; }

    /// <summary>Starts initialisation; <paramref name="onInitialized"/> runs when it completes, <paramref name="onHideGame"/> when the SDK hides (false) or shows (true) the game.</summary>
    void Init(Action onInitialized, Action<bool> onHideGame);

    void ActivateApp();

    void LogAppEvent(string name, IReadOnlyDictionary<string, object> parameters);
}
