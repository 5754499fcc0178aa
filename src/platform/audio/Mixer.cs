using System;
using System.Collections.Generic;
using System.Threading.Tasks;
using Hatchet.Platform.Services;

namespace Hatchet.Platform.Audio;

/// <summary>
/// Our own mixer: voices of cues and a looping ambient bed summed into one mono bus with headroom, then a peak
/// limiter, so no sum of cues ever clips. <see cref="Render"/> is called by whoever consumes the sound (an audio
/// device's thread, or the game loop writing a file); the other members are called by the game, so all take one lock.
/// </summary>
public sealed class Mixer : IAudio
{
    public const int SampleRate = 44100;

    /// <summary>Voices sounding at once over all cues; the oldest cue voice gives way to a new one.</summary>
    public const int MaxVoices = 32;

    /// <summary>The limiter's ceiling, about -1 dBFS: no output sample is louder.</summary>
    public const float Ceiling = 0.89f;

    // The bus gain before the limiter: a few loud cues together stay under the ceiling without being squashed.
    private const float BusGain = 0.7f;

    // A stolen voice fades out this fast instead of clicking; mute and unmute ramp as fast.
    private const float StealSeconds = 0.006f;
    private const float MuteSeconds = 0.03f;

    /// <summary>Seconds over which one ambient bed fades into the next.</summary>
    public const float AmbienceFadeSeconds = 1.5f;

    // How fast the limiter lets go after a peak.
    private const float ReleaseSeconds = 0.12f;

    private readonly object sync = new();
    private readonly Task<IReadOnlyDictionary<string, SoundClip>> sounds;
    private (string? cue, float volume)? pendingBed;
    private readonly Dictionary<string, int> nextTake = new();
    private readonly List<Voice> voices = new();
    private readonly float release = MathF.Exp(-1f / (ReleaseSeconds * SampleRate));
    private Voice? bed;
    private string? bedCue;
    private bool isMuted;
    private bool isHidden;
    private float master = 1f;
    private float envelope;
    private long started;

    /// <param name="sounds">The cues by name, made in the background; see <see cref="waitForSounds"/> for what happens before they are ready.</param>
    public Mixer(Task<IReadOnlyDictionary<string, SoundClip>> sounds) => this.sounds = sounds;

    /// <summary>
    /// True (the default): a cue or bed asked for before the sounds are made waits for them, so runs that write
    /// their sound repeat exactly. False (a window): such a cue is dropped and such a bed starts once they are made,
    /// so making them never holds up a frame.
    /// </summary>
    public bool waitForSounds { get; set; } = true;

    public bool muted
    {
        get { lock (sync) return isMuted; }
        set { lock (sync) isMuted = value; }
    }

    public bool hidden
    {
        get { lock (sync) return isHidden; }
        set { lock (sync) isHidden = value; }
    }

    /// <summary>Voices sounding now, the ambient bed included.</summary>
    public int voiceCount
    {
        get { lock (sync) return voices.Count; }
    }

    /// <summary>The voices of one cue sounding now (fading ones included).</summary>
    public int VoicesOf(string cue)
    {
        lock (sync)
        {
            var count = 0;
            foreach (var voice in voices)
            {
                if (voice.cue == cue && voice.fadeTarget > 0f) count++;
            }
            return count;
        }
    }

    public void Play(string cue, float volume = 1f, float pitch = 1f)
    {
        // Waiting for the sounds to be made must not hold up the device's thread, so the bank is fetched unlocked.
        var cues = Bank();
        lock (sync)
        {
            if (cues == null || isMuted || isHidden || !(volume > 0f) || !(pitch > 0f)) return;
            if (!cues.TryGetValue(cue, out var clip)) return;

            // The cap of the cue first, then the cap of the mixer: the oldest voice fades out to make room.
            if (CountLive(cue) >= clip.maxVoices) Steal(cue);
            if (CountLive(null) >= MaxVoices) Steal(null);

            var take = nextTake.GetValueOrDefault(cue);
            nextTake[cue] = (take + 1) % clip.takes.Count;
            voices.Add(new Voice(cue, clip.takes[take], volume, pitch, loop: false, started++));
        }
    }

    public void SetAmbience(string? cue, float volume = 1f)
    {
        var cues = Bank();
        lock (sync)
        {
            if (cues == null)
            {
                pendingBed = (cue, volume);
                return;
            }
            pendingBed = null;
            StartBed(cues, cue, volume);
        }
    }

    /// <summary>Mixes the next <c>output.Length</c> samples of sound into <paramref name="output"/>, in [-<see cref="Ceiling"/>, <see cref="Ceiling"/>].</summary>
    public void Render(Span<float> output)
    {
        lock (sync)
        {
            // A bed asked for while the sounds were being made starts as soon as they are there.
            if (pendingBed is { } pending && sounds.IsCompletedSuccessfully)
            {
                pendingBed = null;
                StartBed(sounds.Result, pending.cue, pending.volume);
            }
            output.Clear();
            for (var v = voices.Count - 1; v >= 0; v--)
            {
                if (!voices[v].MixInto(output)) voices.RemoveAt(v);
            }

            // The master ramp (mute), the bus gain, then the limiter: its envelope follows peaks at once and
            // lets go slowly, and the gain it sets keeps every sample under the ceiling.
            var target = isMuted || isHidden ? 0f : 1f;
            var rampStep = 1f / (MuteSeconds * SampleRate);
            for (var i = 0; i < output.Length; i++)
            {
                master = master < target ? MathF.Min(target, master + rampStep) : MathF.Max(target, master - rampStep);
                var x = output[i] * BusGain * master;
                var level = MathF.Abs(x);
                envelope = MathF.Max(level, envelope * release);
                output[i] = envelope > Ceiling ? x * (Ceiling / envelope) : x;
            }
        }
    }

    // Called under the lock.
    private void StartBed(IReadOnlyDictionary<string, SoundClip> cues, string? cue, float volume)
    {
        if (cue == bedCue && bed != null)
        {
            bed.gain = volume;
            return;
        }
        if (bed != null) bed.FadeTo(0f, AmbienceFadeSeconds);
        bed = null;
        bedCue = cue;
        if (cue == null || !cues.TryGetValue(cue, out var clip)) return;
        bed = new Voice(cue, clip.takes[0], volume, 1f, loop: true, started++) { fade = 0f };
        bed.FadeTo(1f, AmbienceFadeSeconds);
        voices.Add(bed);
    }

    private IReadOnlyDictionary<string, SoundClip>? Bank() =>
        sounds.IsCompletedSuccessfully || waitForSounds ? sounds.Result : null;

    private int CountLive(string? cue)
    {
        var count = 0;
        foreach (var voice in voices)
        {
            if (voice.loop || voice.fadeTarget <= 0f) continue;
            if (cue == null || voice.cue == cue) count++;
        }
        return count;
    }

    private void Steal(string? cue)
    {
        Voice? oldest = null;
        foreach (var voice in voices)
        {
            if (voice.loop || voice.fadeTarget <= 0f || (cue != null && voice.cue != cue)) continue;
            if (oldest == null || voice.order < oldest.order) oldest = voice;
        }
        oldest?.FadeTo(0f, StealSeconds);
    }

    /// <summary>One playing of a take: where it is, how fast it moves (the pitch), its gain and its fade.</summary>
    private sealed class Voice
    {
        public readonly string cue;
        public readonly bool loop;
        public readonly long order;
        public float gain;
        public float fade = 1f;
        public float fadeTarget = 1f;
        private readonly float[] samples;
        private readonly double step;
        private double position;
        private float fadeStep;

        public Voice(string cue, float[] samples, float gain, float pitch, bool loop, long order)
        {
            this.cue = cue;
            this.samples = samples;
            this.gain = gain;
            step = pitch;
            this.loop = loop;
            this.order = order;
        }

        public void FadeTo(float value, float seconds)
        {
            fadeTarget = value;
            fadeStep = MathF.Abs(value - fade) / MathF.Max(1f, seconds * SampleRate);
        }

        /// <summary>Adds this voice into the buffer; false once it has ended (run out, or faded to nothing).</summary>
        public bool MixInto(Span<float> output)
        {
            var length = samples.Length;
            if (length == 0) return false;
            for (var i = 0; i < output.Length; i++)
            {
                if (position >= length)
                {
                    if (!loop) return false;
                    position -= length;
                }
                var index = (int)position;
                var frac = (float)(position - index);
                var next = index + 1 < length ? samples[index + 1] : loop ? samples[0] : 0f;
                var sample = samples[index] + (next - samples[index]) * frac;
                if (fade != fadeTarget)
                {
                    fade = fade < fadeTarget ? MathF.Min(fadeTarget, fade + fadeStep) : MathF.Max(fadeTarget, fade - fadeStep);
                    if (fade <= 0f && fadeTarget <= 0f) return false;
                }
                output[i] += sample * gain * fade;
                position += step;
            }
            return true;
        }
    }
}
