using System;

namespace Hatchet.Platform.Services;

/// <summary>Writes each log line to standard output.</summary>
public sealed class ConsoleLog : ILog
{
    public void Write(string line) => Console.Out.WriteLine(line);
}
