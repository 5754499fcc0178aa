using System.Collections;
using System.Collections.Generic;

namespace Hatchet.Platform.Core;

/// <summary>A running timed sequence; nested enumerators yielded by it run to completion before it goes on.</summary>
public sealed class Sequence
{
    internal readonly Stack<IEnumerator> stack = new();

    internal Sequence(Behaviour owner, IEnumerator routine)
    {
        this.owner = owner;
        stack.Push(routine);
    }

    public Behaviour owner { get; }

    public bool finished { get; internal set; }

    internal SequenceRunner.WaitKind waitKind;

    internal float resumeTime;

    /// <summary>Frame in which it began its current wait; frame waits resume in a later frame only.</summary>
    internal int armedFrame;
}
