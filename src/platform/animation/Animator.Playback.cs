using System;
using System.Collections.Generic;
using System.Numerics;
using Hatchet.Platform.Core;

namespace Hatchet.Platform.Animation;

// Playback: stepping through time, transitions, cross-fades and events.
public sealed partial class Animator
{
    // A chain of transitions without conditions cannot spin for ever within one step.
    private const int MaxTransitionsPerStep = 8;

    // Safety net only: a step needs a few segments per transition taken.
    private const int MaxSegmentsPerStep = 64;

    // Tolerance in normalised time, so a step that was cut exactly at an exit point counts as having reached it.
    private const double ExitEpsilon = 1e-9;

    private Playback current = new();
    private Playback previous = new();
    private bool fading;
    private bool fadingFromSnapshot;
    private double fadeElapsed;
    private double fadeDuration;
    private Vector3[] fromPositions = Array.Empty<Vector3>();
    private Quaternion[] fromRotations = Array.Empty<Quaternion>();
    private Vector3[] toPositions = Array.Empty<Vector3>();
    private Quaternion[] toRotations = Array.Empty<Quaternion>();
    private List<DueEvent> dueEvents = new();
    private List<DueEvent> dispatching = new();

    // Animator seconds since the start of the step being taken; orders the events of two fading states in time.
    private double stepClock;

    /// <summary>
    /// Fires the events collected by the last step, in time order, on the behaviours of this object. Receivers run
    /// after every skeleton is posed, and may change this animator freely: their changes count from the next step.
    /// </summary>
    internal void DispatchDueEvents()
    {
        if (dueEvents.Count == 0) return;
        (dueEvents, dispatching) = (dispatching, dueEvents);
        foreach (var due in dispatching)
        {
            if (destroyed || sceneObject.destroyed || !sceneObject.activeInHierarchy) break;
            Fire(due.clip, due.evt);
        }
        dispatching.Clear();
    }

    // Moves playback on by a delta: the delta is cut at every exit point a transition is waiting for and at the end
    // of a cross-fade, so a long step takes the same transitions and fires the same events as many short ones.
    private void Step(float deltaTime)
    {
        var remaining = (double)deltaTime * speedValue;
        var transitions = 0;
        stepClock = 0.0;
        for (var segments = 0; segments < MaxSegmentsPerStep; segments++)
        {
            // A transition whose conditions hold and whose exit point (if any) is reached is taken first.
            if (transitions < MaxTransitionsPerStep)
            {
                var due = FindDueTransition();
                if (due != null)
                {
                    StartTransition(due);
                    transitions++;
                    continue;
                }
            }

            // Done once the delta is used up and every state just entered has had its first moment stepped.
            var entryPending = current.entryPending || (fading && !fadingFromSnapshot && previous.entryPending);
            if (remaining <= 0.0 && !entryPending) return;

            // Advance to the next cut or to the end of the delta.
            var segment = Math.Min(remaining, TimeToNextCut(transitions < MaxTransitionsPerStep));
            AdvanceBy(segment);
            remaining -= segment;
        }
    }

    private AnimatorTransition? FindDueTransition()
    {
        foreach (var transition in controllerValue!.anyStateTransitionList)
        {
            if (IsDue(transition)) return transition;
        }
        foreach (var transition in current.state!.outgoing)
        {
            if (IsDue(transition)) return transition;
        }
        return null;
    }

    private bool IsDue(AnimatorTransition transition) =>
        MayLeave(transition) && (!transition.hasExitTime || ExitReached(transition));

    // Conditions hold, and a transition from any state does not restart the state that is already playing.
    private bool MayLeave(AnimatorTransition transition) =>
        (transition.from != null || transition.to != current.state || transition.canTransitionToSelf) && transition.ConditionsHold(values);

    private bool ExitReached(AnimatorTransition transition)
    {
        var n = current.time / current.state!.clip.length;
        if (!RepeatsExit(transition)) return n + ExitEpsilon >= transition.exitTime;
        var fraction = n - Math.Floor(n + ExitEpsilon);
        return fraction + ExitEpsilon >= transition.exitTime;
    }

    // An exit time below 1 on a looping state comes round again in every pass.
    private bool RepeatsExit(AnimatorTransition transition) => current.state!.clip.loop && transition.exitTime < 1f;

    // Animator seconds until the cross-fade ends or a waiting transition reaches its exit point.
    private double TimeToNextCut(bool exitsMayCut)
    {
        var best = fading ? Math.Max(0.0, fadeDuration - fadeElapsed) : double.PositiveInfinity;
        var state = current.state!;
        if (!exitsMayCut || state.speed <= 0f) return best;
        var length = (double)state.clip.length;
        var n = current.time / length;
        foreach (var transition in controllerValue!.anyStateTransitionList) best = Math.Min(best, TimeToExit(transition, n, length, state.speed));
        foreach (var transition in state.outgoing) best = Math.Min(best, TimeToExit(transition, n, length, state.speed));
        return best;
    }

    private double TimeToExit(AnimatorTransition transition, double n, double length, float stateSpeed)
    {
        if (!transition.hasExitTime || !MayLeave(transition)) return double.PositiveInfinity;
        double point;
        if (RepeatsExit(transition))
        {
            point = Math.Floor(n + ExitEpsilon) + transition.exitTime;
            if (point <= n + ExitEpsilon) point += 1.0;
        }
        else
        {
            if (transition.exitTime <= n + ExitEpsilon) return double.PositiveInfinity;
            point = transition.exitTime;
        }
        return (point * length - current.time) / stateSpeed;
    }

    private void StartTransition(AnimatorTransition transition)
    {
        transition.ConsumeTriggers(values);
        if (transition.duration > 0f) BeginFade(transition.duration);
        else fading = false;
        current.Start(transition.to, (double)transition.offset * transition.to.clip.length);
    }

    // Makes what plays now the source of a new fade. The old state keeps playing (and firing events) under the fade;
    // a fade that interrupts another fades from a still snapshot of the blended pose instead.
    private void BeginFade(float duration)
    {
        if (fading)
        {
            Evaluate();
            Array.Copy(posePositions, fromPositions, posePositions.Length);
            Array.Copy(poseRotations, fromRotations, poseRotations.Length);
            fadingFromSnapshot = true;
        }
        else
        {
            (previous, current) = (current, previous);
            fadingFromSnapshot = false;
        }
        fading = true;
        fadeElapsed = 0.0;
        fadeDuration = duration;
    }

    private void AdvanceBy(double seconds)
    {
        if (fading && !fadingFromSnapshot) Advance(previous, seconds);
        Advance(current, seconds);
        stepClock += seconds;
        if (!fading) return;
        fadeElapsed += seconds;
        if (fadeElapsed >= fadeDuration - 1e-9)
        {
            fading = false;
            previous.Clear();
        }
    }

    private void Advance(Playback playback, double seconds)
    {
        var state = playback.state!;
        var from = playback.time;
        var to = from + seconds * state.speed;
        CollectEvents(state, from, to, playback.entryPending);
        playback.time = to;
        playback.entryPending = false;
    }

    // Queues the events whose moments lie in the stepped span of state time (from, to], or [from, to] for the first
    // step of a state, so each fires once per pass however the deltas fall. A looping clip has a moment per pass.
    private void CollectEvents(AnimatorState state, double from, double to, bool includeStart)
    {
        var clip = state.clip;
        var events = clip.eventList;
        if (events.Count == 0 || to < from || (to == from && !includeStart)) return;
        if (!clip.loop)
        {
            foreach (var evt in events)
            {
                if (InSpan(evt.time, from, to, includeStart)) Queue(state, evt, evt.time, from);
            }
            return;
        }
        var length = (double)clip.length;
        // An event at the very end of pass k happens together with the start of pass k + 1, so look one pass back.
        var firstPass = Math.Max(0L, (long)Math.Floor(from / length) - 1);
        var lastPass = (long)Math.Floor(to / length);
        for (var pass = firstPass; pass <= lastPass; pass++)
        {
            foreach (var evt in events)
            {
                var moment = pass * length + evt.time;
                if (InSpan(moment, from, to, includeStart)) Queue(state, evt, moment, from);
            }
        }
    }

    // Keeps the queue in order of when in the step each event happens; events at the same moment keep their order.
    private void Queue(AnimatorState state, AnimationEvent evt, double moment, double from)
    {
        var at = stepClock + (state.speed > 0f ? (moment - from) / state.speed : 0.0);
        var index = dueEvents.Count;
        while (index > 0 && dueEvents[index - 1].at > at) index--;
        dueEvents.Insert(index, new DueEvent(state.clip, evt, at));
    }

    private static bool InSpan(double moment, double from, double to, bool includeStart) =>
        (includeStart ? moment >= from : moment > from) && moment <= to;

    // The pose of this moment: the current state's, blended from the fade's source while a fade runs.
    private void Evaluate()
    {
        var bound = rig!;
        if (!fading)
        {
            bound.Sample(current.state!, current.time, posePositions, poseRotations);
            return;
        }
        bound.Sample(current.state!, current.time, toPositions, toRotations);
        if (!fadingFromSnapshot) bound.Sample(previous.state!, previous.time, fromPositions, fromRotations);
        var weight = (float)Math.Clamp(fadeElapsed / fadeDuration, 0.0, 1.0);
        for (var i = 0; i < posePositions.Length; i++)
        {
            posePositions[i] = Vector3.Lerp(fromPositions[i], toPositions[i], weight);
            poseRotations[i] = Quaternion.Normalize(Quaternion.Slerp(fromRotations[i], toRotations[i], weight));
        }
    }

    private void Fire(AnimationClip clip, AnimationEvent evt)
    {
        var received = false;
        var components = sceneObject.allComponents;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour behaviour || behaviour.destroyed) continue;
            received |= evt.argument == null
                ? MessageDispatch.InvokeNoArgs(behaviour, evt.methodName)
                : MessageDispatch.Invoke(behaviour, evt.methodName, evt.argument);
        }
        if (!received)
        {
            ReportOnce($"event {clip.name} {evt.methodName}",
                $"Animation event '{evt.methodName}' of clip '{clip.name}' at {evt.time} s found no receiver on '{sceneObject.name}'.");
        }
    }

    private readonly record struct DueEvent(AnimationClip clip, AnimationEvent evt, double at);

    // One state being played: which, and how far into it in seconds of clip time (counting on past the end).
    private sealed class Playback
    {
        public AnimatorState? state;
        public double time;

        // The state's first moment has not been stepped yet, so events at that very moment are still due.
        public bool entryPending;

        public void Start(AnimatorState startState, double startTime)
        {
            state = startState;
            time = startTime;
            entryPending = true;
        }

        public void Clear()
        {
            state = null;
            time = 0.0;
            entryPending = false;
        }
    }
}
