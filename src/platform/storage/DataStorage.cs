using System;
using System.IO;
using System.Text;

namespace Hatchet.Platform.Storage;

/// <summary>The app's persistent data folder: whole-file UTF-8 reads and atomic writes.</summary>
public sealed class DataStorage
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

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

    /// <summary>Reads a whole file as strict UTF-8; throws on missing files and invalid bytes.</summary>
    public string ReadAllText(string fileName) => File.ReadAllText(PathOf(fileName), Utf8NoBom);

    /// <summary>Writes a whole file through a temporary file in the same folder, flushed and renamed over the old one.</summary>
    public void WriteAllText(string fileName, string text)
    {
        var path = PathOf(fileName);
        var folder = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, $".{Path.GetFileName(path)}.{Environment.ProcessId}.tmp");
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            var bytes = Utf8NoBom.GetBytes(text);
            stream.Write(bytes, 0, bytes.Length);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Appends a line, creating the folder and file as needed.</summary>
    public void AppendLine(string fileName, string line)
    {
        var path = PathOf(fileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.AppendAllText(path, line + "\n", Utf8NoBom);
    }

    /// <summary>Moves a file aside, replacing an older file of the target name.</summary>
    public void Move(string fromName, string toName) => File.Move(PathOf(fromName), PathOf(toName), overwrite: true);
}
