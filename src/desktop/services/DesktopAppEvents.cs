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
/// folder. Initialisation opens the log on a worker and completes a few frames later on the main thread, in
/// <see cref="Pump"/>, as a real service's does; if the log cannot be opened it completes uninitialised.
/// </summary>
public sealed class DesktopAppEvents : IAppEventsSdk, IDisposable
{
    public const string FileName = "analytics.jsonl";

    /// <summary>Frames from the request to the completion callback, at the least.</summary>
    public const int InitFrames = 3;

    private readonly DataStorage storage;
    private Task<StreamWriter?>? opening;
    private StreamWriter? writer;
    private Action? onInitialized;
    private Action<bool>? onHide;
    private int framesWaited;

    public DesktopAppEvents(DataStorage storage) => this.storage = storage;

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
        // Opening a file takes far less than the frames waited; blocking for a slow one keeps headless runs repeatable.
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
        catch (IOException)
        {
            // Sending never reports anything; a full disk loses the event, not the game.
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
        writer?.Dispose();
        writer = null;
    }

    private StreamWriter? Open(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            return new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            initError = $"{path}: {e.Message}";
            return null;
        }
    }
}
