using System;
using System.Globalization;
using System.Net.Sockets;

namespace Hatchet.Desktop.Window;

/// <summary>
/// Asks whether an X server listens where DISPLAY points. raylib's window layer on Linux speaks X11 only, and when
/// it cannot connect it carries on without a window and the process dies in native code; asking first turns a
/// stale DISPLAY, or a Wayland session without X beside it, into a clear message. The question is asked of the
/// server's socket, not through libX11: loading and opening libX11 ahead of the window layer made one start in three
/// fail to open the display inside it.
/// </summary>
internal static class X11Display
{
    private const int TcpPortBase = 6000;
    private static readonly TimeSpan TcpTimeout = TimeSpan.FromSeconds(1);

    public static bool CanConnect() => CanConnect(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Whether a server answers at <paramref name="display"/> ("[host]:number[.screen]").</summary>
    public static bool CanConnect(string? display)
    {
        if (!TryParse(display, out var host, out var number)) return false;
        if (host.Length == 0 || host == "unix") return ConnectsLocally(number);
        // A launchd or other socket path: nothing to check it against here.
        if (host.StartsWith('/')) return true;
        return ConnectsOverTcp(host, TcpPortBase + number);
    }

    /// <summary>Splits "host:number.screen"; false when there is no display number.</summary>
    public static bool TryParse(string? display, out string host, out int number)
    {
        host = "";
        number = 0;
        if (string.IsNullOrWhiteSpace(display)) return false;
        var colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        host = display[..colon];
        var rest = display[(colon + 1)..];
        var dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest[..dot];
        return int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out number) && number < 60000;
    }

    private static bool ConnectsLocally(int number)
    {
        var path = $"/tmp/.X11-unix/X{number}";
        // Servers on Linux listen on the file and on an abstract socket of the same name; either will do.
        return Connects(new UnixDomainSocketEndPoint(path)) || (OperatingSystem.IsLinux() && Connects(new UnixDomainSocketEndPoint("\0" + path)));
    }

    private static bool Connects(UnixDomainSocketEndPoint endPoint)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(endPoint);
            return true;
        }
        catch (Exception e) when (e is SocketException or ArgumentException or PlatformNotSupportedException)
        {
            return false;
        }
    }

    private static bool ConnectsOverTcp(string host, int port)
    {
        try
        {
            using var client = new TcpClient();
            return client.ConnectAsync(host, port).Wait(TcpTimeout) && client.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException)
        {
            return false;
        }
    }
}
