using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Hatchet.Platform.Input;
using Hatchet.Platform.Storage;

namespace Hatchet.Desktop.Replay;

/// <summary>
/// A recorded run: the header (seed, options, the save file it started from), every frame's delta and every pointer
/// event with the frame before which it was fed, and the end state. Text, one line per frame that matters.
/// </summary>
public sealed class InputLog
{
    public RunHeader header = new();
    public List<float> deltas = new();
    public List<(int frame, PointerEvent e)> events = new();
    public EndState? end;

    public sealed class RunHeader
    {
        public int seed { get; set; } = 1;

        public int level { get; set; }

        public string? levelsDir { get; set; }

        /// <summary>The save file's bytes as text (it is UTF-8) when the run started, or null for a first run.</summary>
        public string? saveFile { get; set; }
    }

    public sealed record EndState(int coins, int globalLevel, int level, int stage, int frames)
    {
        public override string ToString() => $"coins {coins}, level {globalLevel}, template {level}, stage {stage}, frames {frames}";
    }

    public void Write(string path)
    {
        var text = new StringBuilder();
        text.Append("hatchet-replay 1 ").Append(JsonSerializer.Serialize(header)).Append('\n');
        var e = 0;
        for (var frame = 0; frame < deltas.Count; frame++)
        {
            for (; e < events.Count && events[e].frame <= frame; e++)
            {
                var ev = events[e].e;
                text.Append(KindLetter(ev.kind)).Append(' ').Append(ev.fingerId.ToString(CultureInfo.InvariantCulture)).Append(' ')
                    .Append(ev.position.X.ToString("R", CultureInfo.InvariantCulture)).Append(' ')
                    .Append(ev.position.Y.ToString("R", CultureInfo.InvariantCulture)).Append('\n');
            }
            // Runs of equal frames with no input between them take one line.
            var run = 1;
            while (frame + run < deltas.Count && deltas[frame + run] == deltas[frame] && (e >= events.Count || events[e].frame > frame + run)) run++;
            text.Append("f ").Append(deltas[frame].ToString("R", CultureInfo.InvariantCulture));
            if (run > 1) text.Append(' ').Append(run.ToString(CultureInfo.InvariantCulture));
            text.Append('\n');
            frame += run - 1;
        }
        if (end != null) text.Append("end ").Append(JsonSerializer.Serialize(end)).Append('\n');
        File.WriteAllText(path, text.ToString());
    }

    /// <summary>The most a recorded run is read to: hours of play.</summary>
    public const int MaxFileBytes = 256 * 1024 * 1024;

    /// <summary>The longest frame a recording holds; the window tells the game of at most a tenth of a second.</summary>
    public const float MaxDelta = 1f;

    /// <summary>Frames a recording may hold in all: a day of play at 60 frames a second.</summary>
    public const int MaxFrames = 24 * 3600 * 60;

    private const NumberStyles Decimal = NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent;

    /// <summary>Reads a log; an unreadable or malformed file yields a message naming the file and line instead.</summary>
    public static InputLog? Read(string path, out string? problem)
    {
        problem = null;
        var log = new InputLog();
        string[] lines;
        try
        {
            lines = RegularFile.ReadAllText(path, MaxFileBytes).Split('\n');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            problem = $"{path}: cannot be read ({(e is DecoderFallbackException ? "not valid UTF-8 text" : e.Message)})";
            return null;
        }
        if (lines.Length == 0 || !lines[0].StartsWith("hatchet-replay 1 ", StringComparison.Ordinal))
        {
            problem = $"{path}: line 1: not a recorded run (expected 'hatchet-replay 1 {{...}}')";
            return null;
        }
        var at = 0;
        try
        {
            log.header = JsonSerializer.Deserialize<RunHeader>(lines[0]["hatchet-replay 1 ".Length..]) ?? new RunHeader();
            if (log.header.level < 0)
            {
                problem = $"{path}: line 1: the level must be 0 (the saved one) or a template number, not {log.header.level}";
                return null;
            }
            for (var i = 1; i < lines.Length; i++)
            {
                at = i;
                var line = lines[i].TrimEnd('\r');
                if (line.Length == 0) continue;
                if (line.StartsWith("end ", StringComparison.Ordinal))
                {
                    log.end = JsonSerializer.Deserialize<EndState>(line[4..]);
                    continue;
                }
                var parts = line.Split(' ');
                if (parts[0] == "f" && parts.Length is 2 or 3)
                {
                    var delta = float.Parse(parts[1], Decimal, CultureInfo.InvariantCulture);
                    var count = parts.Length == 3 ? int.Parse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture) : 1;
                    if (count < 1 || count > MaxFrames - log.deltas.Count || !float.IsFinite(delta) || delta < 0f || delta > MaxDelta)
                    {
                        problem = $"{path}: line {i + 1}: frame delta (0 to {MaxDelta:0} s) or frame count (a run holds at most {MaxFrames} frames) out of range in {Quote(line)}";
                        return null;
                    }
                    for (var k = 0; k < count; k++) log.deltas.Add(delta);
                }
                else if (parts.Length == 4 && parts[0] is "d" or "m" or "u")
                {
                    var kind = parts[0] == "d" ? PointerEvent.Kind.Down : parts[0] == "m" ? PointerEvent.Kind.Move : PointerEvent.Kind.Up;
                    var position = new Vector2(float.Parse(parts[2], Decimal, CultureInfo.InvariantCulture), float.Parse(parts[3], Decimal, CultureInfo.InvariantCulture));
                    if (!float.IsFinite(position.X) || !float.IsFinite(position.Y))
                    {
                        problem = $"{path}: line {i + 1}: a pointer position must be finite in {Quote(line)}";
                        return null;
                    }
                    log.events.Add((log.deltas.Count, new PointerEvent(kind, int.Parse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture), position)));
                }
                else
                {
                    problem = $"{path}: line {i + 1}: cannot read {Quote(line)}";
                    return null;
                }
            }
        }
        catch (Exception ex) when (ex is JsonException or FormatException or OverflowException)
        {
            problem = $"{path}: line {at + 1}: cannot read {Quote(lines[at])} ({ex.Message})";
            return null;
        }
        return log;
    }

    /// <summary>A line as a message quotes it: a corrupt file may hold one line of megabytes.</summary>
    private static string Quote(string line) => line.Length <= 80 ? $"'{line}'" : $"'{line[..80]}...'";

    private static char KindLetter(PointerEvent.Kind kind) => kind switch
    {
        PointerEvent.Kind.Down => 'd',
        PointerEvent.Kind.Move => 'm',
        _ => 'u',
    };
}
