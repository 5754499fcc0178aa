using System.Collections.Generic;
using System.IO;
using Hatchet.Game.Content;
using Hatchet.Platform.Animation;
using Hatchet.Platform.Core;
using Hatchet.Platform.Services;
using Xunit;

namespace Hatchet.Game.Tests.Hero;

public class ThrowAnimationTests
{
    /// <summary>Stands in for the arm's event receiver and notes when each event came.</summary>
    private sealed class EventTimes : Behaviour
    {
        public readonly List<(string name, float time)> calls = new();

        public void Shoot() => calls.Add((nameof(Shoot), Time.time));

        public void CanShoot() => calls.Add((nameof(CanShoot), Time.time));
    }

    private readonly Engine engine = new(EngineServices.Recording(Path.Combine(Path.GetTempPath(), "hatchet-tests", Path.GetRandomFileName())));
    private readonly Animator animator;
    private readonly Transform shoulder;
    private readonly EventTimes events;

    public ThrowAnimationTests()
    {
        var arm = engine.scene.Create("Arm");
        shoulder = engine.scene.Create("Shoulder", arm).transform;
        var hand = engine.scene.Create("Hand", shoulder.sceneObject);
        engine.scene.Create("Held axe", hand);
        events = arm.Add<EventTimes>();
        animator = arm.Add<Animator>();
        animator.controller = HeroPrefab.ThrowController();
    }

    /// <summary>The shoulder's pitch in degrees, -180..180 (negative raises the arm).</summary>
    private float Pitch
    {
        get
        {
            var p = shoulder.localEulerAngles.X;
            return p > 180f ? p - 360f : p;
        }
    }

    [Fact]
    public void A_throw_winds_up_releases_follows_through_and_is_ready_again_within_half_a_second()
    {
        const float frame = 1f / 60f;
        engine.Frame(frame);
        events.calls.Clear();
        var rest = Pitch;
        animator.SetTrigger("shoot");
        var start = engine.time.time;

        var pitches = new List<float>();
        for (var i = 0; i < 40; i++)
        {
            engine.Frame(frame);
            pitches.Add(Pitch);
        }

        Assert.Equal(new[] { "Shoot", "CanShoot" }, events.calls.ConvertAll(c => c.name));
        var release = events.calls[0].time - start;
        var ready = events.calls[1].time - start;
        Assert.InRange(release, 0.15f, 0.3f);
        Assert.InRange(ready, release + 0.1f, 0.5f);

        // Wind-up: the arm is drawn back (up) before the release, swings through past rest after it, and settles.
        var releaseFrame = (int)(release / frame);
        var before = pitches.GetRange(0, releaseFrame - 1);
        Assert.True(before.Exists(p => p < rest - 25f) && pitches[2] < pitches[0], string.Join(", ", pitches));
        Assert.Contains(pitches.GetRange(releaseFrame, 10), p => p > rest + 30f);
        Assert.InRange(pitches[^1], rest - 3f, rest + 3f);
        Assert.True(animator.IsInState(HeroPrefab.IdleState));
    }

    [Fact]
    public void One_trigger_makes_one_release_and_a_trigger_after_the_re_arm_restarts_the_throw()
    {
        const float frame = 1f / 60f;
        animator.SetTrigger("shoot");
        for (var i = 0; i < 60; i++) engine.Frame(frame);
        Assert.Equal(new[] { "Shoot", "CanShoot" }, events.calls.ConvertAll(c => c.name));

        // Tapped again right at the re-arm, while the clip still plays its last frames.
        events.calls.Clear();
        animator.SetTrigger("shoot");
        for (var i = 0; i < 25; i++) engine.Frame(frame);
        Assert.True(animator.IsInState(HeroPrefab.ThrowState));
        animator.SetTrigger("shoot");
        for (var i = 0; i < 60; i++) engine.Frame(frame);
        Assert.Equal(new[] { "Shoot", "CanShoot", "Shoot", "CanShoot" }, events.calls.ConvertAll(c => c.name));
    }
}
