using System;
using System.Collections.Generic;
using System.Linq;
using Hatchet.Game.Presentation;
using Hatchet.Platform.Audio;
using static Hatchet.Game.Content.Sound.Synth;

namespace Hatchet.Game.Content.Sound;

/// <summary>
/// Makes every sound of the game at start, from code: struck resonances, filtered noise and pitched tones shaped by
/// envelopes. Cues that repeat quickly get a few takes that differ a little in pitch and grain.
/// </summary>
public static class SoundBank
{
    /// <summary>Seconds of each ambient loop; long enough that its repeat is not noticed.</summary>
    public const float AmbienceSeconds = 12f;

    private const float LoopOverlap = 1.5f;

    /// <summary>Every cue by name, made one after another on the calling thread (about half a second on one core).</summary>
    public static IReadOnlyDictionary<string, SoundClip> Build()
    {
        var makers = new (string name, int takes, int voices, Func<Synth, float, float[]> make)[]
        {
            (Cues.Throw, 3, 3, Throw),
            (Cues.HitWood, 3, 4, HitWood),
            (Cues.HitStone, 3, 4, HitStone),
            (Cues.HitEarth, 3, 4, HitEarth),
            (Cues.HitFlesh, 3, 4, HitFlesh),
            (Cues.HitHelmet, 2, 3, HitHelmet),
            (Cues.Headshot, 1, 2, Headshot),
            (Cues.BodyFall, 3, 4, BodyFall),
            (Cues.Blast, 2, 3, Blast),
            (Cues.Spikes, 1, 2, Spikes),
            (Cues.Bridge, 1, 2, Bridge),
            (Cues.Coin, 2, 6, Coin),
            (Cues.Chest, 1, 1, Chest),
            (Cues.Win, 1, 1, Win),
            (Cues.Lose, 1, 1, Lose),
            (Cues.Button, 2, 2, Button),
            (Cues.AmbienceBirds, 1, 1, (s, _) => Birds(s)),
            (Cues.AmbienceWind, 1, 1, (s, _) => Wind(s)),
            (Cues.AmbienceDesert, 1, 1, (s, _) => Desert(s)),
        };
        var clips = new SoundClip[makers.Length];
        for (var m = 0; m < makers.Length; m++)
        {
            var (name, takes, voices, make) = makers[m];
            var made = new float[takes][];
            for (var t = 0; t < takes; t++)
            {
                // Each take its own grain and a pitch within about a semitone of the first.
                var synth = new Synth(Seed(name) ^ (uint)(t * 7919 + 1) | 1u);
                var detune = t == 0 ? 1f : synth.Range(0.94f, 1.06f);
                made[t] = FadeTail(make(synth, detune));
            }
            clips[m] = new SoundClip(made, voices);
        }
        return makers.Select((m, i) => (m.name, clip: clips[i])).ToDictionary(p => p.name, p => p.clip);
    }

    // A seed from the cue's name that is the same in every process (string hash codes are not).
    private static uint Seed(string name)
    {
        var hash = 2166136261u;
        foreach (var c in name) hash = (hash ^ c) * 16777619u;
        return hash;
    }

    // Two swishes of a spinning blade: band-passed air rising in pitch as it leaves the hand.
    private static float[] Throw(Synth s, float k)
    {
        var b = Buffer(0.42f);
        s.FilteredNoise(b, 0f, 0.3f, t => Swell(t, 0.3f) * (0.65f + 0.35f * MathF.Sin(MathF.Tau * 16f * t)), t => (700f + 1900f * t / 0.3f) * k, 1.6f, Pass.Band);
        s.FilteredNoise(b, 0.12f, 0.28f, t => Swell(t, 0.28f) * 0.6f, t => (1200f + 2200f * t / 0.28f) * k, 2.2f, Pass.Band);
        s.FilteredNoise(b, 0f, 0.25f, t => Swell(t, 0.25f) * 0.25f, _ => 400f * k, 0.8f, Pass.Low);
        return Normalize(b, 0.55f);
    }

    // A blade into timber: a click, a hollow knock of low wooden modes, a short splintering rasp.
    private static float[] HitWood(Synth s, float k)
    {
        var b = Buffer(0.4f);
        s.FilteredNoise(b, 0f, 0.01f, t => Ad(t, 0.0002f, 0.002f), _ => 3500f, 0.7f, Pass.High, 0.8f);
        s.Modes(b, 0f, new (float, float, float)[]
        {
            (185f * k, 0.09f, 1f), (410f * k, 0.06f, 0.7f), (680f * k, 0.045f, 0.45f), (1150f * k, 0.03f, 0.3f), (1730f * k, 0.02f, 0.2f),
        }, 1f, 0.06f);
        s.FilteredNoise(b, 0f, 0.12f, t => Ad(t, 0.001f, 0.035f), t => 2600f - 8000f * t, 1.2f, Pass.Band, 0.8f);
        Saturate(b, 1.6f);
        return Normalize(b, 0.85f);
    }

    // Steel on rock: a hard crack, bright short ringing, and grit crumbling away.
    private static float[] HitStone(Synth s, float k)
    {
        var b = Buffer(0.45f);
        s.FilteredNoise(b, 0f, 0.015f, t => Ad(t, 0.0001f, 0.003f), _ => 5000f, 0.7f, Pass.High, 1.2f);
        s.Modes(b, 0f, new (float, float, float)[]
        {
            (1340f * k, 0.05f, 0.6f), (2210f * k, 0.04f, 0.5f), (3070f * k, 0.03f, 0.4f), (4330f * k, 0.02f, 0.3f), (150f * k, 0.035f, 0.7f),
        });
        s.FilteredNoise(b, 0.005f, 0.3f, t => Ad(t, 0.002f, 0.07f) * (0.5f + 0.5f * MathF.Abs(MathF.Sin(MathF.Tau * 37f * t))), _ => 2600f * k, 0.9f, Pass.Band, 0.9f);
        return Normalize(b, 0.8f);
    }

    // Into earth, grass or snow: a dull, soft thump with a little scatter.
    private static float[] HitEarth(Synth s, float k)
    {
        var b = Buffer(0.3f);
        s.Modes(b, 0f, new (float, float, float)[] { (110f * k, 0.06f, 1f), (240f * k, 0.035f, 0.4f) }, 1f, 0.2f);
        s.FilteredNoise(b, 0f, 0.2f, t => Ad(t, 0.002f, 0.045f), t => 1800f - 5000f * t, 0.8f, Pass.Low, 1.1f);
        s.FilteredNoise(b, 0.01f, 0.2f, t => Ad(t, 0.01f, 0.05f) * 0.25f, _ => 3200f, 0.8f, Pass.Band);
        return Normalize(b, 0.65f);
    }

    // Into a body: a heavy low punch and a wet, falling squelch.
    private static float[] HitFlesh(Synth s, float k)
    {
        var b = Buffer(0.32f);
        s.Modes(b, 0f, new (float, float, float)[] { (130f * k, 0.07f, 1f), (65f * k, 0.1f, 0.6f) }, 1f, 0.35f);
        s.FilteredNoise(b, 0f, 0.22f, t => Ad(t, 0.003f, 0.05f), t => (1400f - 3500f * t) * k, 2.5f, Pass.Band, 1.4f);
        s.FilteredNoise(b, 0f, 0.06f, t => Ad(t, 0.0005f, 0.012f), _ => 700f, 0.7f, Pass.Low, 0.8f);
        Saturate(b, 2f);
        return Normalize(b, 0.85f);
    }

    // A helmet turning the blade: a clang of inharmonic partials, each doubled a hair apart so it shimmers.
    private static float[] HitHelmet(Synth s, float k)
    {
        var b = Buffer(1.3f);
        s.FilteredNoise(b, 0f, 0.01f, t => Ad(t, 0.0001f, 0.002f), _ => 6000f, 0.7f, Pass.High, 1f);
        var partials = new (float, float, float)[]
        {
            (587f, 0.75f, 1f), (1390f, 0.5f, 0.7f), (2113f, 0.4f, 0.55f), (2941f, 0.28f, 0.4f), (3862f, 0.2f, 0.3f), (5011f, 0.12f, 0.2f),
        };
        foreach (var (f, d, a) in partials)
        {
            s.Modes(b, 0f, new (float, float, float)[] { (f * k, d, a), (f * k + 2.3f, d, a * 0.7f) }, 0.5f);
        }
        s.Modes(b, 0f, new (float, float, float)[] { (180f * k, 0.04f, 0.8f) });
        return Normalize(b, 0.7f);
    }

    // The reward for a head hit: a crunch, then a rising two-note chime with a shimmering tail.
    private static float[] Headshot(Synth s, float k)
    {
        var b = Buffer(1.1f);
        s.FilteredNoise(b, 0f, 0.08f, t => Ad(t, 0.0005f, 0.02f), _ => 1600f, 1.4f, Pass.Band, 1.2f);
        s.Modes(b, 0f, new (float, float, float)[] { (95f, 0.08f, 1f) }, 1f, 0.3f);
        s.Bell(b, 0.04f, 1318.5f, 0.35f, 0.45f);
        s.Bell(b, 0.13f, 1975.5f, 0.5f, 0.5f);
        s.FilteredNoise(b, 0.13f, 0.8f, t => Ad(t, 0.05f, 0.25f) * 0.06f, _ => 7000f, 3f, Pass.Band);
        return Normalize(b, 0.85f);
    }

    // A body meeting the ground: a deep thud, then its limbs a moment later, and a brush of cloth.
    private static float[] BodyFall(Synth s, float k)
    {
        var b = Buffer(0.6f);
        s.Modes(b, 0f, new (float, float, float)[] { (72f * k, 0.13f, 1f), (150f * k, 0.05f, 0.4f) }, 1f, 0.3f);
        s.FilteredNoise(b, 0f, 0.2f, t => Ad(t, 0.002f, 0.05f), _ => 450f, 0.8f, Pass.Low, 1.6f);
        s.Modes(b, 0.12f, new (float, float, float)[] { (95f * k, 0.07f, 0.45f) }, 1f, 0.2f);
        s.FilteredNoise(b, 0.12f, 0.15f, t => Ad(t, 0.002f, 0.035f) * 0.6f, _ => 600f, 0.8f, Pass.Low);
        s.FilteredNoise(b, 0.02f, 0.35f, t => Swell(t, 0.35f) * 0.12f, _ => 1500f, 0.7f, Pass.Band);
        Saturate(b, 1.8f);
        return Normalize(b, 0.8f);
    }

    // A barrel going up: a sharp crack, a roar whose brightness falls away, a sub-bass boom, debris crackling.
    private static float[] Blast(Synth s, float k)
    {
        var b = Buffer(2.2f);
        s.FilteredNoise(b, 0f, 0.02f, t => Ad(t, 0.0001f, 0.004f), _ => 4000f, 0.7f, Pass.High, 1.5f);
        s.FilteredNoise(b, 0f, 2.2f, t => Ad(t, 0.004f, 0.45f), t => 150f + 6000f * MathF.Exp(-t / 0.18f), 0.9f, Pass.Low, 2.2f);
        Tone(b, 0f, 1.2f, t => (28f + 52f * MathF.Exp(-t / 0.25f)) * k, new float[] { 1f, 0.3f }, t => Ad(t, 0.003f, 0.4f), 1.6f);
        for (var i = 0; i < 40; i++)
        {
            var at = 0.05f + MathF.Pow(s.Range(0f, 1f), 2f) * 1.6f;
            var level = 0.5f * MathF.Exp(-at / 0.6f);
            var pitch = s.Range(1800f, 4500f);
            s.FilteredNoise(b, at, 0.02f, t => Ad(t, 0.0002f, 0.004f) * level, _ => pitch, 1.5f, Pass.Band);
        }
        Saturate(b, 1.4f);
        return Normalize(b, 0.95f);
    }

    // Spikes springing: a mechanical clunk and a bright metal "shing" sliding up.
    private static float[] Spikes(Synth s, float k)
    {
        var b = Buffer(0.8f);
        s.Modes(b, 0f, new (float, float, float)[] { (160f, 0.05f, 0.8f), (420f, 0.03f, 0.4f) });
        s.FilteredNoise(b, 0.02f, 0.3f, t => Ad(t, 0.01f, 0.08f), t => 2500f + 5000f * MathF.Min(1f, t / 0.12f), 4f, Pass.Band, 1.2f);
        s.Modes(b, 0.03f, new (float, float, float)[] { (2420f, 0.35f, 0.35f), (3570f, 0.25f, 0.25f), (5130f, 0.18f, 0.2f), (2427f, 0.35f, 0.25f) });
        return Normalize(b, 0.8f);
    }

    // A bridge giving way: a creak of straining timber, a loud crack, then planks knocking as they tumble.
    private static float[] Bridge(Synth s, float k)
    {
        var b = Buffer(1.8f);
        // The creak: stick-slip pulses through two wooden resonances.
        var creak = Buffer(0.4f);
        var phase = 0f;
        for (var i = 0; i < creak.Length; i++)
        {
            var t = i / (float)Rate;
            phase += (38f - 18f * t / 0.4f) / Rate;
            if (phase >= 1f)
            {
                phase -= 1f;
                creak[i] = 1f;
            }
        }
        var creakOut = Buffer(0.4f);
        for (var i = 0; i < creak.Length; i++)
        {
            if (creak[i] == 0f) continue;
            var t = i / (float)Rate;
            s.Modes(creakOut, t, new (float, float, float)[] { (620f, 0.012f, 1f), (1130f, 0.008f, 0.6f) }, Swell(t, 0.4f) * 0.5f);
        }
        for (var i = 0; i < creakOut.Length; i++) b[i] += creakOut[i];
        // The crack.
        s.FilteredNoise(b, 0.38f, 0.05f, t => Ad(t, 0.0002f, 0.01f), _ => 3000f, 0.7f, Pass.High, 1.5f);
        s.Modes(b, 0.38f, new (float, float, float)[] { (170f, 0.12f, 1.2f), (390f, 0.08f, 0.8f), (760f, 0.05f, 0.5f), (1400f, 0.03f, 0.3f) }, 1f, 0.05f);
        // The fall: a low rumble and planks knocking.
        s.FilteredNoise(b, 0.42f, 1.3f, t => Ad(t, 0.05f, 0.45f) * 0.7f, _ => 280f, 0.8f, Pass.Low);
        for (var i = 0; i < 9; i++)
        {
            var at = 0.5f + s.Range(0f, 1f) * 1.0f;
            var f = s.Range(150f, 320f);
            s.Modes(b, at, new (float, float, float)[] { (f, 0.06f, 0.5f), (f * 2.3f, 0.04f, 0.3f) }, MathF.Exp(-(at - 0.5f) / 0.8f));
        }
        Saturate(b, 1.3f);
        return Normalize(b, 0.85f);
    }

    // A coin landing in the counter: a bright two-note ring; the caller raises its pitch over a run.
    private static float[] Coin(Synth s, float k)
    {
        var b = Buffer(0.5f);
        // Soft-edged and without the bell's highest partial: a run raises it an octave, which must stay clear of the top.
        foreach (var (at, f, decay, gain) in new[] { (0f, 1567.98f * k, 0.12f, 0.6f), (0.055f, 2093f * k, 0.25f, 0.8f) })
        {
            s.Modes(b, at, new (float, float, float)[] { (f, decay, 1f), (f * 2.01f, decay * 0.55f, 0.4f), (f * 2.76f, decay * 0.4f, 0.2f) }, gain, attack: 0.0015f);
        }
        return Normalize(b, 0.55f);
    }

    // The chest: the lid creaking open, a soft knock as it falls back, and a sparkle rising out of it.
    private static float[] Chest(Synth s, float k)
    {
        var b = Buffer(1.8f);
        var phase = 0f;
        for (var i = 0; i < Index(0.5f); i++)
        {
            var t = i / (float)Rate;
            phase += (22f + 30f * t) / Rate;
            if (phase < 1f) continue;
            phase -= 1f;
            s.Modes(b, t, new (float, float, float)[] { (480f + 300f * t, 0.015f, 1f), (980f + 500f * t, 0.01f, 0.5f) }, Swell(t, 0.5f) * 0.35f);
        }
        s.Modes(b, 0.52f, new (float, float, float)[] { (140f, 0.08f, 1f), (330f, 0.05f, 0.5f) }, 0.9f);
        var notes = new float[] { 1046.5f, 1318.5f, 1568f, 2093f, 2637f };
        for (var n = 0; n < notes.Length; n++) s.Bell(b, 0.5f + n * 0.075f, notes[n], 0.5f, 0.35f);
        s.FilteredNoise(b, 0.5f, 1.2f, t => Ad(t, 0.1f, 0.35f) * 0.07f, _ => 8000f, 2f, Pass.Band);
        return Normalize(b, 0.8f);
    }

    // The win: a rising major fanfare in a warm brassy voice, the last note held with vibrato, and a sparkle.
    private static float[] Win(Synth s, float k)
    {
        var b = Buffer(2.0f);
        var brass = new float[] { 1f, 0.6f, 0.45f, 0.3f, 0.22f, 0.15f, 0.1f, 0.07f };
        var notes = new (float, float, float)[]
        {
            (0f, 523.25f, 0.16f), (0.13f, 659.25f, 0.16f), (0.26f, 783.99f, 0.16f), (0.4f, 1046.5f, 1.2f),
        };
        foreach (var (at, f, len) in notes)
        {
            var held = len > 0.5f;
            Tone(b, at, len + 0.3f, t => f * (1f + (held ? 0.006f * MathF.Sin(MathF.Tau * 5.5f * t) * MathF.Min(1f, t / 0.3f) : 0f)),
                brass, t => Ad(t, 0.012f, held ? 0.7f : 0.18f) * (t < len ? 1f : MathF.Exp(-(t - len) / 0.05f)), 0.3f);
            Tone(b, at, len + 0.3f, t => f * 0.5f, new float[] { 1f, 0.3f }, t => Ad(t, 0.02f, held ? 0.6f : 0.15f) * (t < len ? 1f : MathF.Exp(-(t - len) / 0.05f)), 0.2f);
        }
        s.Bell(b, 0.4f, 2093f, 0.6f, 0.2f);
        s.Bell(b, 0.5f, 3136f, 0.5f, 0.15f);
        return Normalize(b, 0.8f);
    }

    // The loss: a slow, falling phrase in a hollow voice, the last note sagging, over a dull knock.
    private static float[] Lose(Synth s, float k)
    {
        var b = Buffer(2.2f);
        s.Modes(b, 0f, new (float, float, float)[] { (90f, 0.15f, 0.8f) }, 1f, 0.3f);
        var hollow = new float[] { 1f, 0f, 0.35f, 0f, 0.18f, 0f, 0.08f };
        var notes = new (float, float, float)[]
        {
            (0.05f, 392f, 0.22f), (0.3f, 369.99f, 0.22f), (0.55f, 349.23f, 0.22f), (0.8f, 329.63f, 1.0f),
        };
        foreach (var (at, f, len) in notes)
        {
            var last = len > 0.5f;
            Tone(b, at, len + 0.3f, t => f * (last ? MathF.Pow(2f, -MathF.Min(1f, MathF.Max(0f, t - 0.3f) / 0.6f) / 12f) * (1f + 0.008f * MathF.Sin(MathF.Tau * 4.5f * t)) : 1f),
                hollow, t => Ad(t, 0.03f, last ? 0.8f : 0.3f) * (t < len ? 1f : MathF.Exp(-(t - len) / 0.06f)), 0.4f);
        }
        return Normalize(b, 0.75f);
    }

    // A button: a soft, round pop with a tiny tick on top.
    private static float[] Button(Synth s, float k)
    {
        var b = Buffer(0.12f);
        Tone(b, 0f, 0.1f, t => (950f - 450f * MathF.Min(1f, t / 0.03f)) * k, new float[] { 1f, 0.15f }, t => Ad(t, 0.001f, 0.025f));
        s.FilteredNoise(b, 0f, 0.006f, t => Ad(t, 0.0001f, 0.0015f), _ => 5000f, 0.7f, Pass.High, 0.4f);
        return Normalize(b, 0.45f);
    }

    // Grass: a faint breeze under birds calling near and far.
    private static float[] Birds(Synth s)
    {
        var length = AmbienceSeconds + LoopOverlap;
        var b = Buffer(length);
        s.FilteredNoise(b, 0f, length, t => 0.08f * (0.7f + 0.3f * MathF.Sin(MathF.Tau * t / AmbienceSeconds * 2f)), _ => 700f, 0.7f, Pass.Low);
        // Calls placed so none runs across the loop's end.
        var at = 0.4f;
        while (at < AmbienceSeconds - 1.5f)
        {
            var near = s.Range(0.25f, 1f);
            var kind = (int)s.Range(0f, 2.99f);
            var pitch = s.Range(0.85f, 1.2f);
            switch (kind)
            {
                case 0:
                    // Tweets: a few quick rising chirps.
                    var count = 2 + (int)s.Range(0f, 2.99f);
                    for (var c = 0; c < count; c++) Chirp(b, at + c * 0.14f, 0.07f, 3200f * pitch, 4700f * pitch, 45f, 120f, 0.06f * near);
                    break;
                case 1:
                    // A trill: many tiny falling notes.
                    for (var c = 0; c < 10; c++) Chirp(b, at + c * 0.045f, 0.035f, 5200f * pitch, 4300f * pitch, 0f, 0f, 0.045f * near);
                    break;
                default:
                    // A two-note whistle, high then low, twice.
                    for (var c = 0; c < 2; c++)
                    {
                        Chirp(b, at + c * 0.42f, 0.16f, 2900f * pitch, 3000f * pitch, 6f, 40f, 0.06f * near);
                        Chirp(b, at + c * 0.42f + 0.18f, 0.18f, 2300f * pitch, 2200f * pitch, 6f, 30f, 0.055f * near);
                    }
                    break;
            }
            at += s.Range(0.9f, 2.2f);
        }
        return Normalize(Loop(b, AmbienceSeconds, LoopOverlap), 0.3f);
    }

    // Snow and peaks: a cold wind in gusts, with a thin howl riding on it.
    private static float[] Wind(Synth s)
    {
        var length = AmbienceSeconds + LoopOverlap;
        var b = Buffer(length);
        // Slow gusts: whole cycles over the loop, so the swell carries across its end.
        float Gust(float t) => 0.55f + 0.25f * MathF.Sin(MathF.Tau * t / AmbienceSeconds * 2f) + 0.2f * MathF.Sin(MathF.Tau * t / AmbienceSeconds * 5f + 1f);
        s.FilteredNoise(b, 0f, length, t => Gust(t) * 0.35f, t => 380f + 260f * Gust(t), 0.9f, Pass.Band);
        s.FilteredNoise(b, 0f, length, t => Gust(t) * Gust(t) * 0.09f, t => 820f + 420f * MathF.Sin(MathF.Tau * t / AmbienceSeconds * 3f), 9f, Pass.Band);
        s.FilteredNoise(b, 0f, length, t => 0.12f, _ => 160f, 0.7f, Pass.Low);
        return Normalize(Loop(b, AmbienceSeconds, LoopOverlap), 0.32f);
    }

    // Desert: a dry, hissing wind of blown sand over a low, hollow moan.
    private static float[] Desert(Synth s)
    {
        var length = AmbienceSeconds + LoopOverlap;
        var b = Buffer(length);
        float Gust(float t) => 0.5f + 0.3f * MathF.Sin(MathF.Tau * t / AmbienceSeconds * 3f + 0.5f) + 0.2f * MathF.Sin(MathF.Tau * t / AmbienceSeconds * 7f);
        s.FilteredNoise(b, 0f, length, t => Gust(t) * 0.14f, t => 2600f + 900f * Gust(t), 0.8f, Pass.Band);
        s.FilteredNoise(b, 0f, length, t => (1.1f - Gust(t)) * 0.3f, t => 230f + 60f * Gust(t), 1.8f, Pass.Band);
        s.FilteredNoise(b, 0f, length, t => 0.1f, _ => 120f, 0.7f, Pass.Low);
        return Normalize(Loop(b, AmbienceSeconds, LoopOverlap), 0.3f);
    }
}
