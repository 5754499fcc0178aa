/*
 * Checks the WAV output at two levels: whole headless runs through GameApp.Run, judged by exit
 * status and by the bytes left on disk, and the WavFile writer on its own. The expected layout is
 * a 44-byte header followed by 16-bit mono samples, which Samples decodes for the checks on length
 * and loudness.
 */
using System;
using System.IO;
using System.Linq;
using Hatchet.Desktop.App;
using Hatchet.Desktop.Audio;
using Hatchet.Game.Tests.Simulation;
using Hatchet.Platform.Audio;
using Xunit;

namespace Hatchet.Game.Tests.Presentation;

/// <summary>The program's --audio-out: a headless run writes the mix it made as a WAV file.</summary>
public sealed class SoundOutputTests
{
    /// <summary>
    /// Skips the 44-byte header and reads two bytes a sample, so a 52-byte file gives 4 samples.
    /// </summary>
    private static short[] Samples(byte[] wav) =>
        Enumerable.Range(0, (wav.Length - 44) / 2).Select(i => BitConverter.ToInt16(wav, 44 + i * 2)).ToArray();

    [Fact]
    public void A_headless_run_writes_its_seconds_of_unclipped_sound_with_the_bed_under_it()
    {
        var dir = Sim.NewDataDir();
        var path = Path.Combine(dir, "out", "run.wav");
        var status = GameApp.Run(new GameOptions { headless = true, seconds = 3f, dataDir = dir, audioOut = path });
        Assert.Equal(0, status);

        var wav = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // The RIFF size leaves out the first 8 bytes of the file, and the data size at offset 40
        // leaves out the whole header.
        Assert.Equal(wav.Length - 8, BitConverter.ToInt32(wav, 4));
        // In order: PCM format, one channel, the sample rate and 16 bits a sample.
        Assert.Equal((1, 1, Mixer.SampleRate, 16), (BitConverter.ToInt16(wav, 20), BitConverter.ToInt16(wav, 22), BitConverter.ToInt32(wav, 24), BitConverter.ToInt16(wav, 34)));
        Assert.Equal(wav.Length - 44, BitConverter.ToInt32(wav, 40));

        // Game time and sound time agree to within a frame.
        var samples = Samples(wav);
        Assert.InRange(samples.Length, 3 * Mixer.SampleRate - 800, 3 * Mixer.SampleRate + 800);
        // Widened to int first, because Math.Abs on the short value -32768 throws an overflow
        // exception.
        var peak = samples.Max(s => Math.Abs((int)s)) / (float)short.MaxValue;
        // The lower bound proves the mix is not silent; the upper one allows a little over the
        // ceiling for rounding.
        Assert.InRange(peak, 0.01f, Mixer.Ceiling + 1e-4f);
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void A_file_that_cannot_be_written_stops_the_program_before_it_plays()
    {
        var dir = Sim.NewDataDir();
        Directory.CreateDirectory(dir);
        // The output path is an existing directory, so it cannot be opened as a file.
        var status = GameApp.Run(new GameOptions { headless = true, seconds = 1f, dataDir = dir, audioOut = dir });
        Assert.Equal(2, status);
        // No save on disk shows that the run ended before the game got going.
        Assert.False(File.Exists(Path.Combine(dir, "SavedData.sav")));
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void The_file_header_counts_what_was_written()
    {
        var path = Path.Combine(Sim.NewDataDir(), "t.wav");
        // The block disposes the writer before the bytes are read, so the header is checked in its
        // final state.
        using (var file = new WavFile(path, Mixer.SampleRate))
        {
            // Four samples of two bytes make the 8 in the header. The value 2 is held at full
            // scale, and -1 becomes -32767 because samples are scaled by short.MaxValue.
            file.Write(new[] { 0f, 1f, -1f, 2f });
        }
        var wav = File.ReadAllBytes(path);
        Assert.Equal(8, BitConverter.ToInt32(wav, 40));
        Assert.Equal(new short[] { 0, short.MaxValue, -short.MaxValue, short.MaxValue }, Samples(wav));
    }
}
