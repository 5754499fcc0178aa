using System;
using System.Collections.Generic;
using System.IO;
using System.Text;
using System.Text.Json;
using System.Threading.Tasks;
using Hatchet.Platform.Services;
using Hatchet.Platform.Storage;

namespace Hatchet.Desktop.Services;

/// <summary>
/// The app-events SDK on the desktop: a local event log, one JSON line per event in "analytics.jsonl" in the data
/// folder. Initialisation opens the log on a worker and completes on the main thread in the first
/// <see cref="Pump"/> after it was asked for, so the first level's start (two frames later) is kept; if the log
/// cannot be opened it completes uninitialised. A write that fails (a full disk) is reported once and play goes on.
/// </summary>
public sealed class DesktopAppEvents : IAppEventsSdk, IDisposable
{
    public const string FileName = "analytics.jsonl";

    /// <summary>Frames from the request to the completion callback: the log opens in well under a millisecond.</summary>
    public const int InitFrames = 1;

    private readonly DataStorage storage;
    private readonly ILog? log;
    private readonly Func<string, Stream> openStream;
    private bool writeFailureReported;
    private Task<StreamWriter?>? opening;
    private StreamWriter? writer;
    private Action? onInitialized;
    private Action<bool>? onHide;
    private int framesWaited;

    /// <summary><paramref name="openStream"/> opens the log for appending; tests hand in a failing one.</summary>
    public DesktopAppEvents(DataStorage storage, ILog? log = null, Func<string, Stream>? openStream = null)
    {
        this.storage = storage;
        this.log = log;
        this.openStream = openStream ?? (path => new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read));
    }

    public bool isInitialized => writer != null;

    /// <summary>Why the event log could not be opened, or null.</summary>
    public string? initError { get; private set; }

    public void Init(Action onInitialized, Action<bool> onHideGame)
    {
        this.onInitialized = onInitialized;
        onHide = onHideGame;
        if (opening != null) return;
        framesWaited = 0;
        var path = storage.PathOf(FileName);
        opening = Task.Run(() => Open(path));
    }

    /// <summary>Called by the program's loop once per frame, before the engine's frame; delivers the completion.</summary>
    public void Pump()
    {
        if (opening == null || onInitialized == null) return;
        if (++framesWaited < InitFrames) return;
        // Opening a file takes far less than a frame; blocking for a slow one keeps headless runs repeatable.
        writer = opening.Result;
        var callback = onInitialized;
        onInitialized = null;
        callback();
    }

    /// <summary>Called when the window is minimised (false) and restored (true).</summary>
    public void SetShown(bool shown) => onHide?.Invoke(shown);

    public void ActivateApp() { }

    public void LogAppEvent(string name, IReadOnlyDictionary<string, object> parameters)
    {
        if (writer == null) return;
        try
        {
            writer.Write(Line(name, parameters));
            writer.Write('\n');
            writer.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException)
        {
            // Sending never reports to the caller; a full disk loses the event, not the game.
            ReportWriteFailure(e);
        }
    }

    /// <summary>One event as a JSON line, parameters in the order sent.</summary>
    public static string Line(string name, IReadOnlyDictionary<string, object> parameters)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("event", name);
            json.WriteStartObject("params");
            foreach (var (key, value) in parameters)
            {
                switch (value)
                {
                    case int i: json.WriteNumber(key, i); break;
                    case long l: json.WriteNumber(key, l); break;
                    case float f: json.WriteNumber(key, f); break;
                    case double d: json.WriteNumber(key, d); break;
                    case bool b: json.WriteBoolean(key, b); break;
                    default: json.WriteString(key, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)); break;
                }
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    public void Dispose()
    {
        var closing = writer;
        writer = null;
        try
        {
            closing?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException)
        {
            ReportWriteFailure(e);
        }
    }

    private void ReportWriteFailure(Exception e)
    {
        if (writeFailureReported) return;
        writeFailureReported = true;
        log?.Write($"{storage.PathOf(FileName)}: could not be written ({e.Message}); analytics events are lost until it can");
    }

    private StreamWriter? Open(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Opening a pipe for writing waits for a reader for ever; a device is no log.
            if (RegularFile.NotRegular(path) is { } why)
            {
                initError = $"{path}: {why}";
                return null;
            }
            return new StreamWriter(openStream(path), new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            initError = $"{path}: {e.Message}";
            return null;
        }
    }
}
