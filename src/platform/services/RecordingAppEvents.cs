/*
 * Stands in for the analytics SDK by keeping calls in memory, so a caller can read back the
 * activation count and the events in call order.
 */
using System;
using System.Collections.Generic;

namespace Hatchet.Platform.Services;

/// <summary>An app-events SDK that initialises at once and keeps every logged event.</summary>
public sealed class RecordingAppEvents : IAppEventsSdk
{
    public bool isInitialized { get; private set; }

    public int activateCount { get; private set; }

    public List<(string name, Dictionary<string, object> parameters)> events { get; } = new();

    public void Init(Action onInitialized, Action<bool> onHideGame)
    {
        // Set before the callback, which runs inside this call, so code in it already sees the SDK
        // as initialised; onHideGame is never invoked.
        isInitialized = true;
        onInitialized();
    }

    public void ActivateApp() => activateCount++;

    /// <summary>
    /// Copies the dictionary, so a caller may reuse or change its own afterwards without altering
    /// the recorded event.
    /// </summary>
    public void LogAppEvent(string name, IReadOnlyDictionary<string, object> parameters) =>
        events.Add((name, new Dictionary<string, object>(parameters)));
}
