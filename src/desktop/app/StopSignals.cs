using System;
using System.Runtime.InteropServices;

namespace Hatchet.Desktop.App;

/// <summary>
/// Turns SIGINT and SIGTERM into a request the run loops read between frames, so that a stop signal ends the game
/// the way closing its window does (a won level saved) instead of killing it mid-frame.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private readonly PosixSignalRegistration[] registrations;
    private volatile bool requested;

    public StopSignals()
    {
        registrations = OperatingSystem.IsWindows()
            ? [PosixSignalRegistration.Create(PosixSignal.SIGINT, Request)]
            : [PosixSignalRegistration.Create(PosixSignal.SIGINT, Request), PosixSignalRegistration.Create(PosixSignal.SIGTERM, Request)];
    }

    /// <summary>True once a stop signal has come.</summary>
    public bool stopRequested => requested;

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
    }

    private void Request(PosixSignalContext context)
    {
        // A second signal while the first is being handled ends the process at once, as usual.
        if (requested) return;
        context.Cancel = true;
        requested = true;
    }
}
