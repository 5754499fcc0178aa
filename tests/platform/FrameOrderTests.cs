/*
 * Pins the order in which the engine calls a behaviour's hooks and resumes its waiting sequences:
 * a recorder adds a word at each point, and the whole list is compared after three frames.
 */
using System.Collections;
using System.Collections.Generic;
using System.IO;
using Hatchet.Platform.Core;
using Hatchet.Platform.Services;
using Xunit;

namespace Hatchet.Platform.Tests;

public sealed class FrameOrderTests
{
    private sealed class Recorder : Behaviour
    {
        public List<string> calls = new();

        protected internal override void OnCreate() => calls.Add("create");

        protected internal override void OnFirstFrame()
        {
            calls.Add("first");
            StartSequence(Waits());
        }

        protected internal override void OnPhysicsStep() => calls.Add("physics");

        protected internal override void OnFrame() => calls.Add("frame");

        protected internal override void OnLateFrame() => calls.Add("late");

        private IEnumerator Waits()
        {
            // Started from OnFirstFrame, the sequence goes through three kinds of wait, each
            // resuming at a different point of the frame.
            yield return Wait.EndOfFrame;
            calls.Add("end-of-frame");
            yield return Wait.PhysicsStep;
            calls.Add("after-physics");
            yield return null;
            calls.Add("next-frame");
        }
    }

    private static Engine NewEngine() => new(EngineServices.Recording(Path.GetTempPath()));

    [Fact]
    public void HooksAndWaitsRunInTheDocumentedOrder()
    {
        var engine = NewEngine();
        var recorder = engine.scene.Create("r").Add<Recorder>();
        engine.Frame(0.02f);
        engine.Frame(0.02f);
        engine.Frame(0.02f);
        // After "create", each row is one frame, and the first has no physics step. The null wait
        // begins during the second frame's physics but does not resume in that frame: "next-frame"
        // comes after OnFrame of the third.
        Assert.Equal(new[]
        {
            "create",
            "first", "frame", "late", "end-of-frame",
            "physics", "after-physics", "frame", "late",
            "physics", "frame", "next-frame", "late",
        }, recorder.calls);
    }
}
