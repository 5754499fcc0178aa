using System;
using Hatchet.Platform.Audio;

namespace Hatchet.Game.Content.Sound;

/// <summary>
/// The building blocks the game's sounds are made of, each adding into a buffer of mono samples at the mixer's rate:
/// decaying resonances (struck wood, stone, metal), filtered noise bursts (air, grit, blasts), pitched tones with
/// harmonics (chimes, fanfares) and chirps. Noise comes from a seeded generator, so every take is the same each start.
/// </summary>
internal sealed class Synth
{
    public const int Rate = Mixer.SampleRate;

    private uint state;

    public Synth(uint seed) => state = seed == 0 ? 0x9e3779b9u : seed;

    /// <summary>White noise in [-1, 1).</summary>
    public float Noise()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (2f / (1 << 24)) - 1f;
    }

    /// <summary>A uniform value in [min, max].</summary>
    public float Range(float min, float max) => min + (Noise() * 0.5f + 0.5f) * (max - min);

    public static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    public static int Index(float seconds) => (int)(seconds * Rate);

    /// <summary>A fast rise and an exponential fall, peaking near 1; 0 before the start.</summary>
    public static float Ad(float t, float attack, float decay) =>
        t < 0f ? 0f : (1f - MathF.Exp(-t / MathF.Max(attack, 1e-5f))) * MathF.Exp(-t / decay);

    /// <summary>Sine-shaped swell over <paramref name="length"/> seconds: 0 at both ends, 1 in the middle.</summary>
    public static float Swell(float t, float length)
    {
        if (t <= 0f || t >= length) return 0f;
        var s = MathF.Sin(MathF.PI * t / length);
        return s * s;
    }

    /// <summary>Struck resonances: decaying sines (frequency in Hz, decay in seconds, amplitude) from <paramref name="start"/>, each sagging in pitch by <paramref name="sag"/>.</summary>
    public void Modes(float[] buffer, float start, (float frequency, float decay, float amplitude)[] modes, float gain = 1f, float sag = 0f, float attack = 0.0004f)
    {
        foreach (var (frequency, decay, amplitude) in modes)
        {
            var phase = Range(0f, MathF.Tau);
            var from = Index(start);
            var end = Math.Min(buffer.Length, from + Index(decay * 7f));
            for (var i = Math.Max(0, from); i < end; i++)
            {
                var t = (i - from) / (float)Rate;
                var f = frequency * (1f - sag * (1f - MathF.Exp(-t / 0.08f)));
                phase += MathF.Tau * f / Rate;
                buffer[i] += MathF.Sin(phase) * amplitude * gain * Ad(t, attack, decay);
            }
        }
    }

    /// <summary>Noise through a resonant filter whose cutoff (Hz) follows time, shaped by an envelope; both take seconds since <paramref name="start"/>.</summary>
    public void FilteredNoise(float[] buffer, float start, float length, Func<float, float> envelope, Func<float, float> cutoff, float resonance, Pass pass, float gain = 1f)
    {
        var filter = new Svf();
        var from = Index(start);
        var end = Math.Min(buffer.Length, from + Index(length));
        for (var i = Math.Max(0, from); i < end; i++)
        {
            var t = (i - from) / (float)Rate;
            var (low, band, high) = filter.Tick(Noise(), cutoff(t), resonance);
            var y = pass switch { Pass.Low => low, Pass.Band => band, _ => high };
            buffer[i] += y * envelope(t) * gain;
        }
    }

    /// <summary>A pitched tone with harmonics (amplitude of each multiple of the frequency, from 1), a frequency that follows time and an envelope.</summary>
    public static void Tone(float[] buffer, float start, float length, Func<float, float> frequency, float[] harmonics, Func<float, float> envelope, float gain = 1f)
    {
        var from = Index(start);
        var end = Math.Min(buffer.Length, from + Index(length));
        var phase = 0.0;
        for (var i = Math.Max(0, from); i < end; i++)
        {
            var t = (i - from) / (float)Rate;
            var f = frequency(t);
            phase += f / Rate;
            var sum = 0f;
            for (var h = 0; h < harmonics.Length; h++)
            {
                if (f * (h + 1) > Rate * 0.45f) break;
                sum += harmonics[h] * MathF.Sin((float)(MathF.Tau * ((phase * (h + 1)) % 1.0)));
            }
            buffer[i] += sum * envelope(t) * gain;
        }
    }

    /// <summary>A bell: inharmonic partials that fade faster the higher they are.</summary>
    public void Bell(float[] buffer, float start, float frequency, float decay, float gain)
    {
        Modes(buffer, start, new (float, float, float)[]
        {
            (frequency, decay, 1f),
            (frequency * 2.01f, decay * 0.55f, 0.45f),
            (frequency * 2.76f, decay * 0.4f, 0.3f),
            (frequency * 5.4f, decay * 0.18f, 0.12f),
        }, gain);
    }

    /// <summary>A bird's chirp: a sweep from one pitch to another with a trill on it, swelling in and out.</summary>
    public static void Chirp(float[] buffer, float start, float length, float from, float to, float trillHz, float trillDepth, float gain)
    {
        Tone(buffer, start, length, t =>
        {
            var u = t / length;
            return from + (to - from) * u * u * (3f - 2f * u) + trillDepth * MathF.Sin(MathF.Tau * trillHz * t);
        }, new float[] { 1f, 0.12f }, t => Swell(t, length), gain);
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] buffer, float peak)
    {
        var max = 0f;
        foreach (var s in buffer) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0f) return buffer;
        var k = peak / max;
        for (var i = 0; i < buffer.Length; i++) buffer[i] *= k;
        return buffer;
    }

    /// <summary>Soft saturation: gives punch to the loud start of a sound without hard edges.</summary>
    public static void Saturate(float[] buffer, float drive)
    {
        var norm = 1f / MathF.Tanh(drive);
        for (var i = 0; i < buffer.Length; i++) buffer[i] = MathF.Tanh(buffer[i] * drive) * norm;
    }

    /// <summary>Fades the last <paramref name="seconds"/> to silence, so no take ends on a click.</summary>
    public static float[] FadeTail(float[] buffer, float seconds = 0.02f)
    {
        var n = Math.Min(buffer.Length, Index(seconds));
        for (var i = 0; i < n; i++) buffer[buffer.Length - 1 - i] *= i / (float)n;
        return buffer;
    }

    /// <summary>
    /// A seamless loop of <paramref name="loopSeconds"/> from a buffer made that much plus <paramref name="overlap"/>
    /// seconds long: the extra tail is faded (equal power) over the start, so the end runs into the start unbroken.
    /// </summary>
    public static float[] Loop(float[] longer, float loopSeconds, float overlap)
    {
        var n = Index(loopSeconds);
        var x = Index(overlap);
        var loop = new float[n];
        Array.Copy(longer, loop, n);
        for (var i = 0; i < x && n + i < longer.Length; i++)
        {
            var w = i / (float)x;
            loop[i] = longer[i] * MathF.Sqrt(w) + longer[n + i] * MathF.Sqrt(1f - w);
        }
        return loop;
    }

    public enum Pass
    {
        Low,
        Band,
        High,
    }

    /// <summary>A state-variable filter (trapezoidal): low, band and high pass at once, stable while its cutoff moves.</summary>
    private struct Svf
    {
        private float ic1;
        private float ic2;
        private float lastCutoff;
        private float g;

        public (float low, float band, float high) Tick(float x, float cutoff, float resonance)
        {
            // The tangent is the costly part; most filters hold their cutoff, and moving ones change it slowly.
            if (MathF.Abs(cutoff - lastCutoff) > lastCutoff * 1e-3f || g == 0f)
            {
                lastCutoff = cutoff;
                g = MathF.Tan(MathF.PI * Math.Clamp(cutoff, 20f, Rate * 0.45f) / Rate);
            }
            var k = 1f / MathF.Max(resonance, 0.1f);
            var a1 = 1f / (1f + g * (g + k));
            var a2 = g * a1;
            var a3 = g * a2;
            var v3 = x - ic2;
            var v1 = a1 * ic1 + a2 * v3;
            var v2 = ic2 + a2 * ic1 + a3 * v3;
            ic1 = 2f * v1 - ic1;
            ic2 = 2f * v2 - ic2;
            return (v2, v1, x - k * v1 - v2);
        }
    }
}
