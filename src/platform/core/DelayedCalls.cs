using System.Collections.Generic;

namespace Hatchet.Platform.Core;

/// <summary>Calls by method name that fall due after some seconds of game time.</summary>
internal sealed class DelayedCalls
{
    private readonly List<Entry> pending = new();
    private readonly List<Entry> due = new();
    private readonly GameTime time;

    public DelayedCalls(GameTime time) => this.time = time;

    public void Add(Behaviour target, string methodName, float seconds)
    {
        // Resolve now so a misspelt name fails where it was written, not seconds later.
        MessageDispatch.RequireMethod(target.GetType(), methodName);
        pending.Add(new Entry(target, methodName, time.time + seconds));
    }

    public void RunDue()
    {
        due.Clear();
        for (var i = pending.Count - 1; i >= 0; i--)
        {
            var entry = pending[i];
            if (entry.target.destroyed)
            {
                pending.RemoveAt(i);
            }
            else if (time.time >= entry.dueTime)
            {
                due.Add(entry);
                pending.RemoveAt(i);
            }
        }
        for (var i = due.Count - 1; i >= 0; i--)
        {
            var entry = due[i];
            if (!entry.target.destroyed) MessageDispatch.InvokeNoArgs(entry.target, entry.methodName);
        }
    }

    private readonly record struct Entry(Behaviour target, string methodName, float dueTime);
}
