using System;
using System.IO;
using System.Text;
using System.Text.Json;
using Hatchet.Platform;
using Hatchet.Platform.Storage;

namespace Hatchet.Game.Flow;

/// <summary>Moves the progress record between memory and the scrambled save file.</summary>
public sealed class LoadSave : Behaviour
{
    public static LoadSave ls = null!;

    /// <summary>Scrambling key: the same for writing and reading, so changing it orphans every save.</summary>
    public const byte Key = 0x2D;

    /// <summary>Under the data folder; the folder path carries no trailing separator.</summary>
    public const string FileName = "/SavedData.sav";

    /// <summary>Where a save that could not be read is kept, so nothing the player had is destroyed.</summary>
    public const string BadFileName = FileName + ".bad";

    /// <summary>Copies of unreadable saves kept: the newest as <see cref="BadFileName"/>, older ones numbered .1 up.</summary>
    public const int MaxBadCopies = 10;

    // Set when an unreadable save could not be moved aside: writing would destroy it.
    private bool writeBlocked;

    protected override void OnCreate() => ls = this;

    public void Load()
    {
        var storage = Services.storage;
        RemoveStaleTemporaryFiles(storage);
        if (!storage.Exists(FileName))
        {
            StartFresh();
            return;
        }

        Log.Write("Game Load");
        var problem = TryRead(out var record);
        if (record != null)
        {
            MainValues.mv = record;
            return;
        }

        // An unreadable save must not end the game or take the player's file with it: keep it aside, start over.
        try
        {
            var dropped = KeepAside(storage);
            var older = dropped ? $"; the oldest of {MaxBadCopies} kept copies was dropped" : "";
            Log.Write($"{storage.PathOf(FileName)}: {problem}; kept as {Path.GetFileName(BadFileName)}{older}");
            StartFresh();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The bad file could not be moved aside: play on a fresh record but leave the file alone.
            Log.Write($"{storage.PathOf(FileName)}: {problem}; could not keep it aside ({e.Message}), progress will not be saved over it");
            Log.Write("Reset");
            MainValues.mv = new MainValues();
            writeBlocked = true;
        }
    }

    public void SaveGame()
    {
        if (writeBlocked)
        {
            Log.Write($"{Services.storage.PathOf(FileName)}: not saved, the unreadable save is kept in its place");
            return;
        }
        Log.Write("Game Saved");
        var text = EncryptDecrypt(Json.Write(MainValues.mv));
        try
        {
            // The storage writes through a temporary file and a rename, so a crash leaves the old save or the new one.
            Services.storage.WriteAllText(FileName, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"{Services.storage.PathOf(FileName)}: could not be written ({e.Message})");
        }
    }

    /// <summary>
    /// Writes the live record's two switches into the save file at once, keeping the rest of the stored progress as
    /// it was last saved, so coins and counters of the level under way reach the file only with the next save.
    /// </summary>
    public void SaveSwitches()
    {
        if (!Services.storage.Exists(FileName))
        {
            SaveGame();
            return;
        }
        var problem = TryRead(out var stored);
        if (stored == null)
        {
            Log.Write($"{Services.storage.PathOf(FileName)}: {problem}; the switches were not saved over it");
            return;
        }
        var live = MainValues.mv;
        MainValues.mv = stored;
        stored.isAudioIsOn = live.isAudioIsOn;
        stored.IsVibroOn = live.IsVibroOn;
        SaveGame();
        MainValues.mv = live;
    }

    public static string EncryptDecrypt(string textToEncrypt)
    {
        var output = new StringBuilder(textToEncrypt.Length);
        foreach (var unit in textToEncrypt)
        {
            // Only the low byte changes, so surrogate halves stay surrogate halves and the text stays valid UTF-16.
            output.Append((char)(unit ^ Key));
        }
        return output.ToString();
    }

    /// <summary>Moves the save to <see cref="BadFileName"/>, older copies one number up; true when the oldest had to go.</summary>
    private static bool KeepAside(DataStorage storage)
    {
        string Copy(int n) => n == 0 ? BadFileName : $"{BadFileName}.{n}";
        var dropped = false;
        if (storage.Exists(Copy(MaxBadCopies - 1)))
        {
            storage.Delete(Copy(MaxBadCopies - 1));
            dropped = true;
        }
        for (var n = MaxBadCopies - 2; n >= 0; n--)
        {
            if (storage.Exists(Copy(n))) storage.Move(Copy(n), Copy(n + 1));
        }
        storage.Move(FileName, BadFileName);
        return dropped;
    }

    private void RemoveStaleTemporaryFiles(DataStorage storage)
    {
        try
        {
            var removed = storage.RemoveStaleTemporaryFiles(FileName);
            if (removed > 0) Log.Write($"{storage.PathOf(FileName)}: removed {removed} temporary files of unfinished saves");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unlistable folder shows up again, and is reported, when the save is read.
        }
    }

    private void StartFresh()
    {
        Log.Write("Reset");
        MainValues.mv = new MainValues();
        SaveGame();
    }

    /// <summary>Reads the save; on failure returns what is wrong with it and leaves <paramref name="record"/> null.</summary>
    private string? TryRead(out MainValues? record)
    {
        record = null;
        string text;
        try
        {
            text = Services.storage.ReadAllText(FileName);
        }
        catch (DecoderFallbackException)
        {
            return "not valid UTF-8 text";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"could not be read ({e.Message})";
        }
        if (text.Length == 0) return "empty";

        try
        {
            // Members missing from the file keep their defaults; unknown members are ignored.
            record = Json.Read<MainValues>(EncryptDecrypt(text));
        }
        catch (JsonException e)
        {
            return $"not a progress record ({e.Message})";
        }
        return record == null ? "not a progress record (null)" : null;
    }
}
