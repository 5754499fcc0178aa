using System;
using System.IO;
using System.Text;

namespace Hatchet.Desktop.Audio;

/// <summary>Writes mono samples as a 16-bit PCM WAV file as they come; the sizes in the header are filled in on dispose.</summary>
public sealed class WavFile : IDisposable
{
    private const int HeaderBytes = 44;

    private readonly FileStream stream;
    private readonly BinaryWriter writer;
    private readonly int sampleRate;
    private long samples;

    /// <summary>Creates (or replaces) the file; throws IOException or UnauthorizedAccessException when it cannot be written.</summary>
    public WavFile(string path, int sampleRate)
    {
        this.sampleRate = sampleRate;
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        writer = new BinaryWriter(stream, Encoding.ASCII, leaveOpen: true);
        WriteHeader();
    }

    /// <summary>Samples written so far.</summary>
    public long sampleCount => samples;

    /// <summary>Appends samples in [-1, 1]; anything beyond is held at full scale.</summary>
    public void Write(ReadOnlySpan<float> buffer)
    {
        foreach (var s in buffer) writer.Write((short)Math.Clamp(MathF.Round(s * short.MaxValue), short.MinValue + 1, short.MaxValue));
        samples += buffer.Length;
    }

    public void Dispose()
    {
        writer.Flush();
        stream.Position = 0;
        WriteHeader();
        writer.Dispose();
        stream.Dispose();
    }

    private void WriteHeader()
    {
        var data = samples * 2;
        writer.Write("RIFF"u8);
        writer.Write((uint)Math.Min(uint.MaxValue, data + HeaderBytes - 8));
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        writer.Write(16u);
        writer.Write((ushort)1);
        writer.Write((ushort)1);
        writer.Write((uint)sampleRate);
        writer.Write((uint)(sampleRate * 2));
        writer.Write((ushort)2);
        writer.Write((ushort)16);
        writer.Write("data"u8);
        writer.Write((uint)Math.Min(uint.MaxValue, data));
        writer.Flush();
    }
}
