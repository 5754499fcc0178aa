using System;
using System.Collections.Concurrent;
using System.IO;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Hatchet.Platform.Audio;
using Hatchet.Platform.Services;
using Raylib_cs;

namespace Hatchet.Desktop.Audio;

/// <summary>
/// Where the mixer's sound goes: to the audio device through one raylib audio stream that pulls from the mixer on
/// the device's thread, and, with <c>--audio-out</c>, into a WAV file of exactly what was mixed. Without a device
/// (headless, or no sound card as under a virtual display) the game loop advances the mixer by the frame's time.
/// </summary>
public sealed class AudioOutput : IDisposable
{
    /// <summary>The line the log gets when there is no device to play on.</summary>
    public const string NoDeviceLine = "Audio: no audio device; the game runs silent";

    // The device thread's callback has no user argument, so it finds the open output here; one output plays at a time.
    private static AudioOutput? playing;

    private readonly Mixer mixer;
    private readonly WavFile? file;
    private readonly ConcurrentQueue<float[]> mixed = new();
    private readonly float[] scratch = new float[4096];
    private AudioStream stream;
    private bool deviceOpen;
    private double owed;

    /// <param name="mixer">The mix to play.</param>
    /// <param name="filePath">Where to write the WAV file of the mix, or null.</param>
    public AudioOutput(Mixer mixer, string? filePath)
    {
        this.mixer = mixer;
        if (filePath != null) file = new WavFile(filePath, Mixer.SampleRate);
    }

    /// <summary>True while the sound goes to a device; false when the game loop advances the mixer itself.</summary>
    public bool hasDevice => deviceOpen;

    /// <summary>Opens the audio device and starts the stream; without one it writes <see cref="NoDeviceLine"/> to the log and stays silent.</summary>
    public unsafe void OpenDevice(ILog log)
    {
        if (!DeviceLikely())
        {
            log.Write(NoDeviceLine);
            return;
        }
        // raylib warns on its own when the device fails; the one line below says it for the game.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Write(NoDeviceLine);
            return;
        }
        // Small buffers: the device pulls often, so a cue follows its event within a few milliseconds.
        Raylib.SetAudioStreamBufferSizeDefault(1024);
        stream = Raylib.LoadAudioStream((uint)Mixer.SampleRate, 32, 1);
        playing = this;
        Raylib.SetAudioStreamCallback(stream, &Pull);
        Raylib.PlayAudioStream(stream);
        deviceOpen = true;
    }

    /// <summary>Called by the game loop once per frame with the frame's unscaled seconds: writes what the device mixed, or mixes that much itself.</summary>
    public void Advance(double seconds)
    {
        if (deviceOpen)
        {
            while (mixed.TryDequeue(out var block)) file?.Write(block);
            return;
        }
        owed += seconds * Mixer.SampleRate;
        while (owed >= 1.0)
        {
            var n = (int)Math.Min(scratch.Length, Math.Floor(owed));
            var span = scratch.AsSpan(0, n);
            mixer.Render(span);
            file?.Write(span);
            owed -= n;
        }
    }

    public void Dispose()
    {
        if (deviceOpen)
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
            Raylib.CloseAudioDevice();
            deviceOpen = false;
            playing = null;
            while (mixed.TryDequeue(out var block)) file?.Write(block);
        }
        file?.Dispose();
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static unsafe void Pull(void* buffer, uint frames)
    {
        var output = playing;
        var span = new Span<float>(buffer, (int)frames);
        if (output == null)
        {
            span.Clear();
            return;
        }
        output.mixer.Render(span);
        if (output.file != null) output.mixed.Enqueue(span.ToArray());
    }

    // Opening a device where there is none makes the sound libraries print pages of errors; on Linux look first.
    private static bool DeviceLikely()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd") && Directory.GetFiles("/dev/snd", "pcm*").Length > 0) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }
}
