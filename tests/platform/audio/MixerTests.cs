/*
 * Renders the mixer into memory and inspects the samples, with no sound device involved. With
 * builds a mixer over clips that are ready at once, Render pulls the next stretch of output, and
 * Peak measures it. The mixer keeps its state between Render calls, so voices, fades and the
 * limiter carry on and the rendered lengths form one running timeline within a test. Constant
 * takes make the output level equal to the gain applied, and comparing two levels as a ratio
 * cancels the gain they share.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Threading.Tasks;
using Hatchet.Platform.Audio;
using Xunit;

namespace Hatchet.Platform.Tests.Audio;

public sealed class MixerTests
{
    private const int Rate = Mixer.SampleRate;

    // A full-scale square wave: the loudest a take can be.
    private static float[] Loud(float seconds) => Enumerable.Range(0, (int)(seconds * Rate)).Select(i => (i / 50) % 2 == 0 ? 1f : -1f).ToArray();

    private static float[] Constant(float seconds, float value) => Enumerable.Repeat(value, (int)(seconds * Rate)).ToArray();

    private static Mixer With(params (string name, SoundClip clip)[] cues) =>
        new(Task.FromResult<IReadOnlyDictionary<string, SoundClip>>(cues.ToDictionary(c => c.name, c => c.clip)));

    private static float[] Render(Mixer mixer, float seconds)
    {
        var buffer = new float[(int)(seconds * Rate)];
        mixer.Render(buffer);
        return buffer;
    }

    /// <summary>
    /// Returns 0 for an empty span. Absolute values make a negative swing count as much as a
    /// positive one.
    /// </summary>
    private static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    [Fact]
    public void Any_number_of_loud_cues_at_once_stays_under_the_ceiling_while_one_quiet_cue_passes_untouched()
    {
        var mixer = With(("a", new SoundClip(new[] { Loud(0.5f) }, maxVoices: 8)), ("b", new SoundClip(new[] { Loud(0.5f) }, maxVoices: 8)), ("quiet", new SoundClip(new[] { Constant(0.2f, 0.5f) })));
        // Each cue has a cap of eight, so all sixteen full-scale voices sound together and the
        // limiter has to act. The lower bound on the peak rules out a mixer that just turns
        // everything far down.
        for (var i = 0; i < 8; i++)
        {
            mixer.Play("a");
            mixer.Play("b", volume: 2f);
        }
        var loud = Render(mixer, 0.6f);
        Assert.True(Peak(loud) <= Mixer.Ceiling, $"peak {Peak(loud)}");
        Assert.True(Peak(loud) > Mixer.Ceiling * 0.95f);
        Assert.All(loud, s => Assert.True(float.IsFinite(s)));

        // Once the limiter has let go, a cue under the ceiling comes out as it went in, times the bus gain.
        Render(mixer, 1f);
        mixer.Play("quiet");
        var quiet = Render(mixer, 0.1f);
        // The first ten samples are left out. From there a constant take has to give a constant
        // output, which it would not if the limiter were still moving.
        Assert.All(quiet.Skip(10), s => Assert.Equal(quiet[10], s, 4));
        Assert.InRange(quiet[10], 0.3f, Mixer.Ceiling);
    }

    [Fact]
    public void A_cue_sounds_at_most_its_cap_at_once_the_oldest_giving_way_and_other_cues_keep_theirs()
    {
        var mixer = With(("coin", new SoundClip(new[] { Constant(1f, 0.1f) }, maxVoices: 3)), ("hit", new SoundClip(new[] { Constant(1f, 0.1f) }, maxVoices: 2)));
        for (var i = 0; i < 7; i++) mixer.Play("coin");
        mixer.Play("hit");
        mixer.Play("hit");
        // The takes last 1 s, so none has ended by 0.05 s and it is the cap that brings seven
        // coins down to three. The cap is counted per cue, which leaves both hits sounding: 3 + 2
        // = 5.
        Render(mixer, 0.05f);
        Assert.Equal(3, mixer.VoicesOf("coin"));
        Assert.Equal(2, mixer.VoicesOf("hit"));
        Assert.Equal(5, mixer.voiceCount);
    }

    [Fact]
    public void Takes_play_in_turn_and_pitch_two_plays_a_take_in_half_its_time()
    {
        var mixer = With(("c", new SoundClip(new[] { Constant(0.1f, 0.2f), Constant(0.1f, 0.4f) })));
        mixer.Play("c");
        var first = Render(mixer, 0.2f);
        mixer.Play("c");
        var second = Render(mixer, 0.2f);
        // The second take is twice as loud as the first, so a ratio of 2 proves that the cue moved
        // on to it. Each render outlasts the 0.1 s take, which keeps the plays from overlapping.
        Assert.Equal(2f, second[100] / first[100], 3);

        mixer.Play("c", pitch: 2f);
        var fast = Render(mixer, 0.2f);
        // At pitch 2 the 0.1 s take ends at 0.05 s, so there is sound at 0.045 s and exact silence
        // at 0.055 s.
        Assert.NotEqual(0f, fast[(int)(0.045f * Rate)]);
        Assert.Equal(0f, fast[(int)(0.055f * Rate)]);
        Assert.Equal(0, mixer.voiceCount);
    }

    [Fact]
    public void Muted_or_hidden_the_mix_falls_silent_without_a_click_and_cues_played_meanwhile_are_dropped()
    {
        // Both switches must behave alike, so each gets the same checks on a new mixer.
        foreach (var hide in new Action<Mixer, bool>[] { (m, on) => m.muted = on, (m, on) => m.hidden = on })
        {
            var mixer = With(("tone", new SoundClip(new[] { Constant(2f, 0.5f) })), ("blip", new SoundClip(new[] { Constant(0.1f, 0.5f) })));
            mixer.Play("tone");
            var before = Render(mixer, 0.1f);
            hide(mixer, true);
            var fading = Render(mixer, 0.1f);
            mixer.Play("blip");
            // The tone stays alive while silent, so it is the one voice counted. The blip is
            // refused when played, not merely made inaudible.
            Assert.Equal(1, mixer.VoicesOf("tone") + mixer.VoicesOf("blip"));
            Assert.Equal(0f, Peak(Render(mixer, 0.1f)));

            // The fade takes tens of milliseconds, never one sample.
            var steps = fading.Zip(fading.Skip(1), (a, b) => MathF.Abs(a - b)).Max();
            // Each step must stay below a hundredth of the starting level, so the fade needs more
            // than a hundred samples.
            Assert.True(steps < before[^1] * 0.01f, $"step {steps}");

            hide(mixer, false);
            var back = Render(mixer, 0.1f);
            Assert.Equal(before[^1], back[^1], 4);
        }
    }

    [Fact]
    public void The_ambient_bed_loops_without_end_and_a_new_bed_fades_in_as_the_old_fades_out()
    {
        var mixer = With(("wind", new SoundClip(new[] { Constant(0.25f, 0.2f) })), ("birds", new SoundClip(new[] { Constant(0.25f, 0.4f) })));
        mixer.SetAmbience("wind");
        // After the fade-in there is 1 s left, which is four passes of the 0.25 s take.
        var wind = Render(mixer, Mixer.AmbienceFadeSeconds + 1f);
        // Four times its length and still there, at its own level once faded in.
        var level = wind[^1];
        Assert.True(level > 0.1f);
        Assert.Equal(1, mixer.voiceCount);

        mixer.SetAmbience("birds");
        var fade = Render(mixer, Mixer.AmbienceFadeSeconds + 0.5f);
        Assert.Equal(2f, fade[^1] / level, 2);
        Assert.Equal(1, mixer.voiceCount);
        // Midway both are heard, each at half its level.
        Assert.Equal(1.5f, fade[(int)(Mixer.AmbienceFadeSeconds * 0.5f * Rate)] / level, 1);

        // The same bed again only changes its volume; none fades the bed out.
        mixer.SetAmbience("birds", 0.5f);
        // Birds at half volume are 0.4 × 0.5 = 0.2, the same as the wind's level, so the ratio is
        // 1. The change is complete within 0.1 s.
        Assert.Equal(1f, Render(mixer, 0.1f)[^1] / level, 2);
        mixer.SetAmbience(null);
        Render(mixer, Mixer.AmbienceFadeSeconds + 0.1f);
        Assert.Equal(0, mixer.voiceCount);
    }

    [Fact]
    public void Unknown_cues_and_bad_values_play_nothing()
    {
        var mixer = With(("c", new SoundClip(new[] { Constant(0.1f, 0.5f) })));
        // None of these calls throws: an unknown name, zero volume and a pitch that is not a
        // number are all ignored, and none leaves a voice behind.
        mixer.Play("nothing");
        mixer.Play("c", volume: 0f);
        mixer.Play("c", pitch: float.NaN);
        mixer.SetAmbience("nothing");
        Assert.Equal(0f, Peak(Render(mixer, 0.1f)));
        Assert.Equal(0, mixer.voiceCount);
    }

    [Fact]
    public void Not_waiting_for_the_sounds_drops_early_cues_and_starts_an_early_bed_once_they_are_made()
    {
        // Lets the test decide when the sounds become ready. Until then Render gives silence, the
        // cue is forgotten, and the ambience request is remembered and started after the result
        // arrives.
        var made = new TaskCompletionSource<IReadOnlyDictionary<string, SoundClip>>();
        var mixer = new Mixer(made.Task) { waitForSounds = false };
        mixer.Play("c");
        mixer.SetAmbience("bed");
        Assert.Equal(0f, Peak(Render(mixer, 0.1f)));

        made.SetResult(new Dictionary<string, SoundClip> { ["c"] = new(new[] { Constant(0.1f, 0.5f) }), ["bed"] = new(new[] { Constant(0.5f, 0.2f) }) });
        Render(mixer, Mixer.AmbienceFadeSeconds + 0.1f);
        Assert.Equal(1, mixer.voiceCount);
        Assert.Equal(0, mixer.VoicesOf("c"));
        Assert.Equal(1, mixer.VoicesOf("bed"));
    }
}
