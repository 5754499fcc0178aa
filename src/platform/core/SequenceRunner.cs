/*
 * Steps iterator-based sequences: Start runs one up to its first wait, and Resume, told which
 * point of the frame has come, moves on those whose wait is over. Advance does the stepping and
 * records the next wait on the sequence itself. Stop only marks a sequence finished and empties
 * its stack; Resume and Prune take it out of the running list later, so StopAll can stop sequences
 * while walking that list.
 */
using System.Collections;
using System.Collections.Generic;

namespace Hatchet.Platform.Core;

/// <summary>Resumes timed sequences at the points of the frame they wait for. It never reads a clock of its own.</summary>
internal sealed class SequenceRunner
{
    private readonly List<Sequence> running = new();
    private readonly List<Sequence> resumeBuffer = new();
    private readonly GameTime time;

    public SequenceRunner(GameTime time) => this.time = time;

    internal enum WaitKind
    {
        NextFrame,
        EndOfFrame,
        PhysicsStep,
        Seconds,
    }

    /// <summary>
    /// Includes finished sequences that Resume or Prune has not removed yet.
    /// </summary>
    public int count => running.Count;

    public Sequence Start(Behaviour owner, IEnumerator routine)
    {
        var sequence = new Sequence(owner, routine);
        if (owner.destroyed)
        {
            sequence.finished = true;
            return sequence;
        }
        // Listed before its first step, so a StopAll made from inside the routine reaches it too.
        running.Add(sequence);
        Advance(sequence);
        return sequence;
    }

    public void Stop(Sequence sequence)
    {
        sequence.finished = true;
        sequence.stack.Clear();
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var sequence in running)
        {
            if (sequence.owner == owner) Stop(sequence);
        }
    }

    /// <summary>Resumes every sequence waiting for <paramref name="kind"/> whose time has come.</summary>
    public void Resume(WaitKind kind)
    {
        // Sequences started or re-armed while resuming wait for the next occasion.
        resumeBuffer.Clear();
        // Gathering first also lets a routine call Start, since adding to a list while it is
        // enumerated throws.
        foreach (var sequence in running)
        {
            if (sequence.finished) continue;
            if (kind == WaitKind.NextFrame)
            {
                // Timed waits are checked here too. One of 0 seconds armed in frame 10 is already
                // due, yet resumes in frame 11 at the earliest.
                if (sequence.armedFrame < time.frameCount
                    && (sequence.waitKind == WaitKind.NextFrame
                        || (sequence.waitKind == WaitKind.Seconds && time.time >= sequence.resumeTime)))
                {
                    resumeBuffer.Add(sequence);
                }
            }
            else if (sequence.waitKind == kind)
            {
                resumeBuffer.Add(sequence);
            }
        }
        foreach (var sequence in resumeBuffer)
        {
            // A sequence resumed earlier in this batch may have stopped this one.
            if (sequence.finished) continue;
            if (sequence.owner.destroyed)
            {
                Stop(sequence);
                continue;
            }
            Advance(sequence);
        }
        running.RemoveAll(s => s.finished);
    }

    /// <summary>Drops the sequences of behaviours that have been destroyed.</summary>
    public void Prune()
    {
        foreach (var sequence in running)
        {
            if (sequence.owner.destroyed) Stop(sequence);
        }
        running.RemoveAll(s => s.finished);
    }

    private void Advance(Sequence sequence)
    {
        while (sequence.stack.Count > 0)
        {
            var top = sequence.stack.Peek();
            if (!top.MoveNext())
            {
                sequence.stack.Pop();
                if (sequence.finished) return;
                continue;
            }
            // The step may have stopped its own sequence, so no new wait is recorded.
            if (sequence.finished) return;
            switch (top.Current)
            {
                case null:
                    sequence.waitKind = WaitKind.NextFrame;
                    sequence.armedFrame = time.frameCount;
                    return;
                case IEnumerator nested:
                    // The nested routine takes its first step in this same pass, and once it ends
                    // its parent goes on without losing a frame.
                    sequence.stack.Push(nested);
                    continue;
                case Wait.SecondsWait seconds:
                    sequence.waitKind = WaitKind.Seconds;
                    // Waiting 0.5 seconds at game time 12 gives 12.5; a time scale of 0 holds the
                    // wait.
                    sequence.resumeTime = time.time + seconds.seconds;
                    sequence.armedFrame = time.frameCount;
                    return;
                case Wait marker when ReferenceEquals(marker, Wait.EndOfFrame):
                    // With no armed frame to compare, a wait begun during this frame can end with
                    // it.
                    sequence.waitKind = WaitKind.EndOfFrame;
                    return;
                case Wait marker when ReferenceEquals(marker, Wait.PhysicsStep):
                    sequence.waitKind = WaitKind.PhysicsStep;
                    return;
                default:
                    // Any other yielded value, such as a number, waits a frame as null does.
                    sequence.waitKind = WaitKind.NextFrame;
                    sequence.armedFrame = time.frameCount;
                    return;
            }
        }
        sequence.finished = true;
    }
}
