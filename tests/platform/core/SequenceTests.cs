/*
 * Drives sequences and delayed calls through a real engine, one hand-fed frame at a time. Host is
 * a behaviour whose coroutines and Ping write to its log, and each test but the last compares that
 * log after a known number of frames. Since time moves only through engine.Frame, a wait's due
 * frame can be worked out by adding the frame lengths.
 */
using System.Collections;
using System.Collections.Generic;
using Hatchet.Platform.Core;
using Xunit;

namespace Hatchet.Platform.Tests.Core;

public sealed class SequenceTests
{
    private sealed class Host : Behaviour
    {
        public readonly List<string> log = new();

        public IEnumerator WaitSeconds(float seconds)
        {
            log.Add("start");
            yield return Wait.Seconds(seconds);
            log.Add($"after {seconds} s at {Time.time:0.00}");
        }

        public IEnumerator Nested()
        {
            log.Add("outer");
            yield return Inner();
            log.Add("outer again");
        }

        public void Ping() => log.Add($"ping at frame {Time.frameCount}");

        private IEnumerator Inner()
        {
            log.Add("inner");
            yield return null;
            log.Add("inner done");
        }
    }

    /// <summary>
    /// StartSequence runs the body at once up to its first yield, which is why "start" is logged
    /// before any frame.
    /// </summary>
    [Fact]
    public void SecondsWaitCountsGameTimeAndStandsStillAtTimeScaleZero()
    {
        var engine = TestEngine.Create();
        var host = engine.scene.Create("h").Add<Host>();
        host.StartSequence(host.WaitSeconds(0.5f));
        Assert.Equal(new[] { "start" }, host.log);

        // A hundred frames of 0.1 s at scale zero add no game time, so the wait makes no progress
        // and the clock still reads zero afterwards.
        engine.time.timeScale = 0f;
        for (var i = 0; i < 100; i++) engine.Frame(0.1f);
        Assert.Single(host.log);

        engine.time.timeScale = 1f;
        // Four frames make 0.4 s, short of 0.5 s; the fifth reaches it and resumes the sequence
        // within that same frame.
        for (var i = 0; i < 4; i++) engine.Frame(0.1f);
        Assert.Single(host.log);
        engine.Frame(0.1f);
        Assert.Equal("after 0.5 s at 0.50", host.log[1]);
    }

    /// <summary>
    /// The inner sequence also starts without waiting for a frame. One frame then ends its null
    /// yield, and the outer goes on in that same frame rather than the next.
    /// </summary>
    [Fact]
    public void NestedSequencesRunToTheEndBeforeTheOuterGoesOn()
    {
        var engine = TestEngine.Create();
        var host = engine.scene.Create("h").Add<Host>();
        host.StartSequence(host.Nested());
        Assert.Equal(new[] { "outer", "inner" }, host.log);
        engine.Frame(0.02f);
        Assert.Equal(new[] { "outer", "inner", "inner done", "outer again" }, host.log);
    }

    [Fact]
    public void SequencesEndWithTheirBehaviour()
    {
        var engine = TestEngine.Create();
        var obj = engine.scene.Create("h");
        var host = obj.Add<Host>();
        host.StartSequence(host.WaitSeconds(0.15f));
        // Destruction completes at the end of this frame, before the wait is due.
        engine.scene.Destroy(obj);
        engine.Frame(0.1f);
        engine.Frame(0.1f);
        Assert.Equal(new[] { "start" }, host.log);
        Assert.True(obj.destroyed);
        // The engine must drop the sequence itself, not merely stop it from logging.
        Assert.Equal(0, engine.runningSequenceCount);
    }

    [Fact]
    public void DelayedCallRunsOnceWhenDueAndNotAfterDestruction()
    {
        var engine = TestEngine.Create();
        var host = engine.scene.Create("h").Add<Host>();
        // Frames of 0.02 s reach 0.02, 0.04 and 0.06, so 0.05 s falls due on the third; the two
        // frames after it show there is no repeat.
        host.CallLater(nameof(Host.Ping), 0.05f);
        for (var i = 0; i < 5; i++) engine.Frame(0.02f);
        Assert.Equal(new[] { "ping at frame 3" }, host.log);

        var other = engine.scene.Create("o").Add<Host>();
        // This call would fall due on the second frame, at 0.04 s, after the object is gone.
        other.CallLater(nameof(Host.Ping), 0.03f);
        engine.scene.Destroy(other.sceneObject);
        engine.Frame(0.02f);
        engine.Frame(0.02f);
        Assert.Empty(other.log);
    }

    [Fact]
    public void MisspeltDelayedCallFailsWhereItIsWritten()
    {
        // The name is resolved inside CallLater, so the exception comes from the call itself with
        // no frame stepped.
        var host = TestEngine.Create().scene.Create("h").Add<Host>();
        Assert.Throws<System.MissingMethodException>(() => host.CallLater("Pnig", 1f));
    }
}
