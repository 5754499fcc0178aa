/*
 * Checks the generated sound bank against the cue names the game declares and against limits on
 * level, length, ending and looping. The tests read one shared bank, so none of them may change
 * its clips. The repeatability test builds a second bank and compares it with the shared one.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Reflection;
using Hatchet.Game.Content.Sound;
using Hatchet.Game.Presentation;
using Hatchet.Platform.Audio;
using Xunit;

namespace Hatchet.Game.Tests.Content.Sound;

public sealed class SoundBankTests
{
    /// <summary>
    /// Static because xUnit makes a new instance of the class for each test; the bank is then built
    /// once, by the first test that asks for it.
    /// </summary>
    private static readonly Lazy<IReadOnlyDictionary<string, SoundClip>> Bank = new(SoundBank.Build);

    /// <summary>
    /// IsLiteral keeps const fields and drops static readonly ones, so a cue added as a public
    /// const is covered without a change here. The cast needs each of those constants to be a
    /// string.
    /// </summary>
    private static IEnumerable<string> CueNames() =>
        typeof(Cues).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!);

    [Fact]
    public void Every_cue_the_game_names_is_made_and_every_take_is_a_clean_sound_that_ends_in_silence()
    {
        var bank = Bank.Value;
        // Both sides are sorted, so this fails for a cue without a clip as well as for a clip
        // without a cue.
        Assert.Equal(CueNames().OrderBy(n => n), bank.Keys.OrderBy(n => n));
        foreach (var (name, clip) in bank)
        {
            foreach (var take in clip.takes)
            {
                var peak = take.Max(MathF.Abs);
                Assert.True(take.All(float.IsFinite), name);
                Assert.InRange(peak, 0.2f, 1f);
                // The beds loop, so the limits on ending and length are not for them; the checks
                // on finite samples and peak have already run.
                if (name.StartsWith("ambience_", StringComparison.Ordinal)) continue;
                Assert.True(MathF.Abs(take[^1]) < 1e-3f, $"{name} ends on {take[^1]}");
                Assert.True(take.Length < 2.5f * Mixer.SampleRate, $"{name} lasts {take.Length / (float)Mixer.SampleRate} s");
            }
        }
    }

    [Theory]
    [InlineData(Cues.AmbienceBirds)]
    [InlineData(Cues.AmbienceWind)]
    [InlineData(Cues.AmbienceDesert)]
    public void Each_ambient_bed_is_a_long_seamless_loop(string bed)
    {
        var loop = Bank.Value[bed].takes.Single();
        Assert.Equal((int)(SoundBank.AmbienceSeconds * Mixer.SampleRate), loop.Length);
        // Across the seam the wave moves about as much as it does from one sample to the next inside (a cut loop
        // jumps by about the bed's level, many times its largest step).
        var largest = loop.Zip(loop.Skip(1), (a, b) => MathF.Abs(a - b)).Max();
        Assert.True(MathF.Abs(loop[0] - loop[^1]) <= 1.5f * largest, $"seam {MathF.Abs(loop[0] - loop[^1])}, largest step {largest}");
    }

    [Fact]
    public void Making_the_bank_twice_gives_the_same_sounds()
    {
        var again = SoundBank.Build();
        Assert.All(Bank.Value, cue => Assert.Equal(cue.Value.takes, again[cue.Key].takes));
    }

    [Fact]
    public void Quickly_repeated_cues_have_takes_that_differ()
    {
        foreach (var name in new[] { Cues.Throw, Cues.HitWood, Cues.HitFlesh, Cues.Coin })
        {
            var takes = Bank.Value[name].takes;
            Assert.True(takes.Count >= 2, name);
            // Only the first 2000 samples count: takes that part later than that, or differ only
            // in length, fail here.
            Assert.NotEqual(takes[0].Take(2000), takes[1].Take(2000));
        }
    }
}
