using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using Hatchet.Game.Content.Prefabs;
using Hatchet.Platform;
using Hatchet.Platform.Animation;
using Hatchet.Platform.Core;
using Hatchet.Platform.Services;
using Xunit;

namespace Hatchet.Game.Tests.Heroes;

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
    private readonly Transform arm;
    private readonly Transform hand;
    private readonly EventTimes events;

    public ThrowAnimationTests()
    {
        var root = engine.scene.Create("Arm");
        arm = root.transform;
        var shoulder = engine.scene.Create("Shoulder", root);
        // The fist sits a forearm's length along the joint's forward, as on the hero.
        hand = engine.scene.Create("Hand", shoulder).transform;
        hand.localPosition = new Vector3(0f, 0f, 0.32f);
        engine.scene.Create("Held axe", hand.sceneObject);
        events = root.Add<EventTimes>();
        animator = root.Add<Animator>();
        animator.controller = HeroPrefab.ThrowController();
    }

    /// <summary>Where the fist is in the arm's frame: y up, z ahead.</summary>
    private Vector3 Fist => arm.InverseTransformPoint(hand.position);

    [Fact]
    public void A_throw_winds_up_releases_follows_through_and_is_ready_again_within_half_a_second()
    {
        const float frame = 1f / 60f;
        engine.Frame(frame);
        events.calls.Clear();
        var rest = Fist;
        animator.SetTrigger("shoot");
        var start = engine.time.time;

        var fists = new List<Vector3>();
        for (var i = 0; i < 40; i++)
        {
            engine.Frame(frame);
            fists.Add(Fist);
        }

        Assert.Equal(new[] { "Shoot", "CanShoot" }, events.calls.ConvertAll(c => c.name));
        var release = events.calls[0].time - start;
        var ready = events.calls[1].time - start;
        Assert.InRange(release, 0.15f, 0.3f);
        Assert.InRange(ready, release + 0.1f, 0.5f);

        // Wind-up: the fist rises well above rest and comes back toward the eye before the release; at the release
        // it is ahead of rest; in the follow-through it drops far below the release; it settles back at rest.
        var releaseFrame = (int)MathF.Round(release / frame) - 1;
        var windUp = fists.GetRange(0, releaseFrame - 2);
        Assert.Contains(windUp, p => p.Y > rest.Y + 0.3f && p.Z < rest.Z);
        var atRelease = fists[releaseFrame];
        Assert.True(atRelease.Z > rest.Z + 0.05f, $"release at {atRelease}, rest {rest}");
        Assert.Contains(fists.GetRange(releaseFrame, 10), p => p.Y < atRelease.Y - 0.15f);
        Assert.True(Vector3.Distance(rest, fists[^1]) < 0.02f);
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
