using System.Numerics;
using Hatchet.Game.Presentation;
using Xunit;
using static Hatchet.Game.Heroes.Hero;
using static Hatchet.Game.Heroes.LevelPoints.PoitnType;

namespace Hatchet.Game.Tests.Heroes;

public class DefeatTests
{
    private static readonly HeroScene.Level OneStage = new()
    {
        route = new[] { (0f, 0f, 3f, stop) },
        enemies = new[] { (1, new Vector3(3, 0, 6)) },
        boxes = new[] { (new Vector3(0, 1, 10), new Vector3(6, 2, 1)) },
    };

    /// <summary>The hero's pitch in degrees, 0..360, as the fall reads it.</summary>
    private static float Pitch => HeroScene.hero.transform.localEulerAngles.X;

    [Fact]
    public void A_defeat_reports_at_once_shows_the_loss_at_the_end_of_the_frame_shakes_and_tips_the_view_onto_its_back()
    {
        using var sim = HeroScene.Start(OneStage);
        var hero = HeroScene.hero;
        MainValues().stage = 1;
        var wobble = sim.Find("Main Camera")!.Get<Wobble>()!;

        var lateReads = new System.Collections.Generic.List<bool>();
        hero.HitByEnemy();
        var fail = Assert.Single(sim.EventsNamed("level_end"));
        Assert.Equal(new object[] { 1, 1, 1, "fail" }, new[] { fail["num"], fail["Level"], fail["Stage"], fail["case"] });
        Assert.Equal(new[] { "num", "Level", "Stage", "case" }, fail.Keys);
        Assert.False(HeroScene.screens.loseShown);
        Assert.Equal(HeroState.dead, hero.heroState);
        Assert.False(wobble.isOn);
        var shake = Assert.Single(sim.cameraShake.shakes);
        Assert.Equal(("Main Camera", 1f), (shake.camera.name, shake.duration));

        // The callback samples the flag inside the frame and must see false; the screen is up once
        // the frame returns.
        sim.engine.Frame(Simulation.Sim.FrameDelta, () => lateReads.Add(HeroScene.screens.loseShown));
        Assert.Equal(new[] { false }, lateReads);
        Assert.True(HeroScene.screens.loseShown);

        // 90 degrees a second of frame time: at 60 frames a second, 1.5 degrees a step, over in a little more than 0.83 s.
        var steps = 0;
        var last = Pitch;
        while (steps < 200)
        {
            sim.Frame();
            // An unchanged pitch marks the end of the fall, so this last frame is not counted as a
            // step.
            if (Pitch == last) break;
            last = Pitch;
            steps++;
        }
        Assert.InRange(steps, 49, 52);
        // Tipping back counts down from 360: fifty steps of 1.5 degrees reach 285, and one more
        // gives 283.5.
        Assert.InRange(last, 283.4f, 285f);
        Assert.True(hero.transform.forward.Y > 0.96f, "he lies on his back, looking up");

        // A second strike changes nothing; taps throw nothing; he turns no more.
        hero.HitByEnemy();
        var rotation = hero.transform.rotation;
        sim.Tap(new Vector2(270, 480));
        sim.Seconds(1f);
        Assert.Single(sim.EventsNamed("level_end"));
        Assert.Single(sim.cameraShake.shakes);
        Assert.Null(sim.Find("Axe"));
        Assert.Equal(rotation, hero.transform.rotation);
    }

    [Fact]
    public void A_hero_already_tilted_back_past_seventy_five_degrees_ends_the_fall_after_one_step()
    {
        using var sim = HeroScene.Start(OneStage);
        var hero = HeroScene.hero;
        // Minus 80 reads back as 280, already past the limit at 285. One step of 1.5 still
        // follows, giving 278.5.
        hero.transform.localEulerAngles = new Vector3(-80f, 0f, 0f);
        hero.HitByEnemy();
        sim.Frame(2);
        var after = Pitch;
        Assert.InRange(after, 278.4f, 278.6f);
        sim.Frame(10);
        Assert.Equal(after, Pitch);
    }

    [Fact]
    public void The_stage_carried_is_the_one_the_hero_fell_on()
    {
        using var sim = HeroScene.Start(OneStage);
        // The level has a single stage, so a 4 in the event can come only from the record.
        MainValues().stage = 4;
        HeroScene.hero.HitByEnemy();
        Assert.Equal(4, Assert.Single(sim.EventsNamed("level_end"))["Stage"]);
    }

    private static Hatchet.Game.Flow.MainValues MainValues() => Hatchet.Game.Flow.MainValues.mv;
}
