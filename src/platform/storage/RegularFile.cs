using System;
using System.IO;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Hatchet.Platform.Storage;

/// <summary>
/// Reads of files the user names or keeps: only regular files, never more than a cap. A pipe would block the
/// program for ever and a link to a device would fill its memory, so both are refused before a byte is read.
/// </summary>
public static class RegularFile
{
    /// <summary>Strict UTF-8 without a byte-order mark: invalid bytes are an error, not a replacement character.</summary>
    public static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static readonly byte[] ByteOrderMark = [0xEF, 0xBB, 0xBF];

    // Linux open(2) flags; a non-blocking open of a pipe returns at once instead of waiting for a writer.
    private const int ReadOnly = 0;
    private const int NonBlocking = 0x800;
    private const int CloseOnExec = 0x80000;

    /// <summary>
    /// Reads a whole regular file of at most <paramref name="maxBytes"/> bytes as strict UTF-8. Throws
    /// <see cref="IOException"/> saying what is wrong for anything else, and <see cref="DecoderFallbackException"/>
    /// for invalid UTF-8.
    /// </summary>
    public static string ReadAllText(string path, int maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        // A leading byte-order mark names the encoding; it is not part of the text.
        var start = bytes.AsSpan().StartsWith(ByteOrderMark) ? ByteOrderMark.Length : 0;
        return StrictUtf8.GetString(bytes, start, bytes.Length - start);
    }

    /// <summary>Reads a whole regular file of at most <paramref name="maxBytes"/> bytes; see <see cref="ReadAllText"/>.</summary>
    public static byte[] ReadAllBytes(string path, int maxBytes)
    {
        using var stream = OpenForReading(path);
        var buffer = new MemoryStream();
        var chunk = new byte[Math.Min(maxBytes + 1, 81920)];
        while (true)
        {
            var read = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1L - buffer.Length));
            if (read == 0) break;
            buffer.Write(chunk, 0, read);
            if (buffer.Length > maxBytes) throw new IOException($"larger than {maxBytes} bytes, the most such a file can be");
        }
        return buffer.ToArray();
    }

    /// <summary>Why the existing entry at <paramref name="path"/> is not a regular file, or null when it is one (or is not there).</summary>
    public static string? NotRegular(string path)
    {
        if (Directory.Exists(path)) return "a folder, not a file";
        if (!File.Exists(path)) return null;
        try
        {
            using var stream = OpenForReading(path);
            return null;
        }
        catch (IOException e) when (e.Message.StartsWith("not a regular file", StringComparison.Ordinal))
        {
            return e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable is not special: whoever opens it next reports why.
            return null;
        }
    }

    private static FileStream OpenForReading(string path)
    {
        if (Directory.Exists(path)) throw new IOException("a folder, not a file");
        var target = new FileInfo(path).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? Path.GetFullPath(path);
        if (target.StartsWith("/dev/", StringComparison.Ordinal) || target.StartsWith("/proc/", StringComparison.Ordinal) || target.StartsWith("/sys/", StringComparison.Ordinal))
        {
            throw new IOException($"not a regular file ({target} is a device or a system file)");
        }
        FileStream stream;
        if (OperatingSystem.IsLinux())
        {
            var fd = Open(path, ReadOnly | NonBlocking | CloseOnExec);
            // A failed open is repeated the ordinary way, which reports a missing or forbidden file in .NET's own words.
            stream = fd < 0
                ? new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0)
                : new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, bufferSize: 0);
        }
        else
        {
            stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        }
        if (!stream.CanSeek)
        {
            stream.Dispose();
            throw new IOException("not a regular file (a pipe, a socket or a device)");
        }
        return stream;
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open(string path, int flags);
}
