using System;
using System.IO;

namespace Hatchet.Desktop.App;

/// <summary>
/// Held on the data folder for the whole run, so a second copy of the game on the same folder cannot overwrite
/// the first one's progress. The operating system drops it with the process, however the process ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "hatchet.lock";

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>
    /// The lock, or null with <paramref name="inUse"/> true when another copy holds it. A folder where no lock file
    /// can be made (read-only) gives null with <paramref name="inUse"/> false: nothing can be saved there to protect.
    /// </summary>
    public static DataFolderLock? TryTake(string dataDir, out bool inUse)
    {
        inUse = false;
        var path = Path.Combine(dataDir, FileName);
        try
        {
            Directory.CreateDirectory(dataDir);
            // FileShare.None takes an exclusive advisory lock on Unix; a second open fails while the first is held.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
        catch (IOException)
        {
            inUse = File.Exists(path);
            return null;
        }
    }

    public void Dispose() => stream.Dispose();
}
