using System;
using System.Collections.Generic;

namespace Hatchet.Platform.Ui;

/// <summary>A list of actions called in the order they were added, e.g. a button's click.</summary>
public sealed class UiEvent
{
    private readonly List<Action> listeners = new();

    public int listenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    /// <summary>Calls every listener; one added or removed during the call takes effect from the next call.</summary>
    public void Invoke()
    {
        foreach (var listener in listeners.ToArray()) listener();
    }
}
