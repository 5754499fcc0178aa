using System.Collections.Generic;

namespace Hatchet.Platform.Services;

/// <summary>Keeps every log line, for tests.</summary>
public sealed class RecordingLog : ILog
{
    public List<string> lines { get; } = new();

    public void Write(string line) => lines.Add(line);
}
