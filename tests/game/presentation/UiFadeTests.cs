/*
 * Tests UiFade alone on a small engine, without the game or its HUD. Cover builds a canvas with
 * one faded element and returns the engine, the fade and the FadeGroup whose alpha the fade
 * drives. Each test starts a fade, runs frames and reads the alpha, mostly through FramesToFinish,
 * which turns the length of a fade into a count of frames.
 */
using Hatchet.Game.Presentation;
using Hatchet.Platform;
using Hatchet.Platform.Ui;
using Xunit;

namespace Hatchet.Game.Tests.Presentation;

public sealed class UiFadeTests
{
    private static (Engine engine, UiFade fade, FadeGroup group) Cover(float speed)
    {
        var engine = FixtureEngine.Create();
        var canvas = engine.scene.Create("Canvas");
        canvas.Add<Canvas>();
        var cover = engine.scene.Create("Fade", canvas);
        cover.Add<UiRect>().FillParent();
        var group = cover.Add<FadeGroup>();
        // Set before UiFade is added, so an alpha of 1 afterwards can only come from the fade's
        // own creation.
        group.alpha = 0.3f;
        var fade = cover.Add<UiFade>();
        fade.speed = speed;
        return (engine, fade, group);
    }

    // Frames until the fade stops changing the alpha, at 60 frames a second.
    private static int FramesToFinish(Engine engine, FadeGroup group, float target, int limit)
    {
        // Compares exactly, since a finished fade lands on its target. If that does not happen
        // within the limit the result is -1, which lies outside the ranges the tests accept.
        for (var frame = 1; frame <= limit; frame++)
        {
            engine.Run(1);
            if (group.alpha == target) return frame;
        }
        return -1;
    }

    [Fact]
    public void The_cover_is_opaque_from_its_creation()
    {
        var (_, _, group) = Cover(1f);
        Assert.Equal(1f, group.alpha);
    }

    [Theory]
    [InlineData(1f, 60)]
    [InlineData(2f, 30)]
    [InlineData(0.5f, 120)]
    public void A_fade_takes_one_second_divided_by_its_speed_in_either_direction(float speed, int frames)
    {
        // Speed 2 takes half a second or 30 frames, and speed 0.5 takes two seconds or 120 frames.
        var (engine, fade, group) = Cover(speed);
        fade.FadeIn();
        // FadeIn drops the alpha to 0 at once, so the count that follows covers a full fade.
        Assert.Equal(0f, group.alpha);
        Assert.InRange(FramesToFinish(engine, group, 1f, 400), frames - 1, frames + 1);

        fade.FadeOut();
        Assert.Equal(1f, group.alpha);
        Assert.InRange(FramesToFinish(engine, group, 0f, 400), frames - 1, frames + 1);
    }

    [Fact]
    public void A_fade_of_speed_zero_never_ends()
    {
        var (engine, fade, group) = Cover(0f);
        fade.FadeOut();
        // Compared again after 600 frames: the fade must still be running, not ended early with
        // the alpha left at 1.
        var running = engine.runningSequenceCount;
        engine.Run(600);
        Assert.Equal(1f, group.alpha);
        Assert.Equal(running, engine.runningSequenceCount);
        Assert.True(running > 0);
    }

    [Fact]
    public void A_fade_stands_still_while_the_time_scale_is_zero()
    {
        var (engine, fade, group) = Cover(1f);
        fade.FadeOut();
        engine.Run(30);
        // About half the fade is done here. The 29 to 31 frames needed after the pause show that
        // the stopped time used up none of it.
        var halfway = group.alpha;
        engine.time.timeScale = 0f;
        engine.Run(120);
        Assert.Equal(halfway, group.alpha);
        engine.time.timeScale = 1f;
        Assert.InRange(FramesToFinish(engine, group, 0f, 60), 29, 31);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fade_started_while_the_other_direction_runs_takes_over_and_ends_where_it_heads(bool inFirst)
    {
        var (engine, fade, group) = Cover(1f);
        if (inFirst) fade.FadeIn();
        else fade.FadeOut();
        engine.Run(20);
        if (inFirst) fade.FadeOut();
        else fade.FadeIn();
        var target = inFirst ? 0f : 1f;
        // The new fade starts from its own end and not from the alpha reached after 20 frames, so
        // it takes the full 60 frames.
        Assert.InRange(FramesToFinish(engine, group, target, 200), 59, 61);
        // Runs on past the end, where a first fade that was still alive would pull the alpha away
        // again or keep a sequence running.
        engine.Run(30);
        Assert.Equal(target, group.alpha);
        Assert.Equal(0, engine.runningSequenceCount);
    }
}
