using System;
using System.IO;
using System.Text;

namespace Hatchet.Platform.Storage;

/// <summary>The app's persistent data folder: whole-file UTF-8 reads and atomic writes.</summary>
public sealed class DataStorage
{
    private static readonly UTF8Encoding Utf8NoBom = RegularFile.StrictUtf8;

    public DataStorage(string dataDirectory) => this.dataDirectory = Path.GetFullPath(dataDirectory);

    public string dataDirectory { get; }

    /// <summary>The systems whose conventions place the data folder.</summary>
    public enum HostSystem
    {
        linux,
        windows,
        macOS,
    }

    /// <summary>The system this process runs on; anything not Windows or macOS follows the Linux convention.</summary>
    public static HostSystem currentSystem =>
        OperatingSystem.IsWindows() ? HostSystem.windows : OperatingSystem.IsMacOS() ? HostSystem.macOS : HostSystem.linux;

    /// <summary>
    /// Picks the data folder: the command-line option, else HATCHET_DATA_DIR, else the convention of
    /// <paramref name="system"/> (the running one when null): $XDG_DATA_HOME/hatchet or ~/.local/share/hatchet on
    /// Linux, %LOCALAPPDATA%\Hatchet on Windows, ~/Library/Application Support/Hatchet on macOS.
    /// </summary>
    public static string ResolveDataDirectory(string? option, Func<string, string?> environment, HostSystem? system = null)
    {
        if (!string.IsNullOrEmpty(option)) return option;
        var own = environment("HATCHET_DATA_DIR");
        if (!string.IsNullOrEmpty(own)) return own;
        string Home(string variable, Environment.SpecialFolder fallback)
        {
            var value = environment(variable);
            return string.IsNullOrEmpty(value) ? Environment.GetFolderPath(fallback) : value;
        }
        switch (system ?? currentSystem)
        {
            case HostSystem.windows:
                return Path.Combine(Home("LOCALAPPDATA", Environment.SpecialFolder.LocalApplicationData), "Hatchet");
            case HostSystem.macOS:
                return Path.Combine(Home("HOME", Environment.SpecialFolder.UserProfile), "Library", "Application Support", "Hatchet");
            default:
                var xdg = environment("XDG_DATA_HOME");
                if (!string.IsNullOrEmpty(xdg)) return Path.Combine(xdg, "hatchet");
                return Path.Combine(Home("HOME", Environment.SpecialFolder.UserProfile), ".local", "share", "hatchet");
        }
    }

    /// <summary>The full path of a file in the data folder. Names that would leave the folder are refused.</summary>
    public string PathOf(string fileName)
    {
        var trimmed = fileName.TrimStart('/', '\\');
        var full = Path.GetFullPath(Path.Combine(dataDirectory, trimmed));
        var root = dataDirectory.EndsWith(Path.DirectorySeparatorChar) ? dataDirectory : dataDirectory + Path.DirectorySeparatorChar;
        if (!full.StartsWith(root, StringComparison.Ordinal))
        {
            throw new ArgumentException($"'{fileName}' is outside the data folder.", nameof(fileName));
        }
        return full;
    }

    public bool Exists(string fileName) => File.Exists(PathOf(fileName));

    /// <summary>The most a file of the data folder is read to; the save file is a few hundred bytes.</summary>
    public const int MaxReadBytes = 64 * 1024;

    /// <summary>
    /// Reads a whole regular file of at most <see cref="MaxReadBytes"/> as strict UTF-8; throws on missing files,
    /// pipes, devices, larger files and invalid bytes.
    /// </summary>
    public string ReadAllText(string fileName) => RegularFile.ReadAllText(PathOf(fileName), MaxReadBytes);

    public void Delete(string fileName) => File.Delete(PathOf(fileName));

    /// <summary>
    /// Deletes the temporary files that failed or killed writes of <paramref name="fileName"/> left behind; called at
    /// start, while no write of this program is under way. Returns how many went.
    /// </summary>
    public int RemoveStaleTemporaryFiles(string fileName)
    {
        var path = PathOf(fileName);
        var folder = Path.GetDirectoryName(path)!;
        if (!Directory.Exists(folder)) return 0;
        var removed = 0;
        foreach (var temp in Directory.EnumerateFiles(folder, $".{Path.GetFileName(path)}.*.tmp"))
        {
            TryDelete(temp);
            if (!File.Exists(temp)) removed++;
        }
        return removed;
    }

    /// <summary>Why the data folder cannot hold files, or null when a file can be written there; creates the folder.</summary>
    public string? CheckWritable()
    {
        try
        {
            if (File.Exists(dataDirectory)) return "is a file, not a folder";
            Directory.CreateDirectory(dataDirectory);
            var probe = Path.Combine(dataDirectory, $".write-check.{Environment.ProcessId}.tmp");
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    /// <summary>Writes a whole file through a temporary file in the same folder, flushed and renamed over the old one.</summary>
    public void WriteAllText(string fileName, string text)
    {
        var path = PathOf(fileName);
        var folder = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, $".{Path.GetFileName(path)}.{Environment.ProcessId}.tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = Utf8NoBom.GetBytes(text);
                stream.Write(bytes, 0, bytes.Length);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException)
        {
            // A failed write leaves the old file; its half-written temporary file must not pile up.
            TryDelete(temp);
            // A file-size limit (EFBIG) comes out of .NET as an argument error; to the caller it is a failed write.
            if (e is ArgumentOutOfRangeException) throw new IOException(e.Message, e);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Removed at the next start instead.
        }
    }

    /// <summary>Appends a line, creating the folder and file as needed.</summary>
    public void AppendLine(string fileName, string line)
    {
        var path = PathOf(fileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Opening a pipe for writing would wait for a reader for ever.
        if (RegularFile.NotRegular(path) is { } why) throw new IOException($"{path}: {why}");
        try
        {
            File.AppendAllText(path, line + "\n", Utf8NoBom);
        }
        catch (ArgumentOutOfRangeException e)
        {
            throw new IOException(e.Message, e);
        }
    }

    /// <summary>Moves a file aside, replacing an older file of the target name.</summary>
    public void Move(string fromName, string toName) => File.Move(PathOf(fromName), PathOf(toName), overwrite: true);
}
