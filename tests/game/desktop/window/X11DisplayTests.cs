/*
 * Checks how an X11 display name is split and whether a server can be reached under it, with a
 * plain socket playing the server.
 */
using System;
using System.IO;
using System.Net.Sockets;
using Hatchet.Desktop.Window;
using Xunit;

namespace Hatchet.Game.Tests.Desktop.Window;

public class X11DisplayTests
{
    [Theory]
    [InlineData(":0", "", 0)]
    [InlineData(":99.0", "", 99)]
    [InlineData("unix:3", "unix", 3)]
    [InlineData("localhost:10.0", "localhost", 10)]
    public void Display_names_split_into_host_and_number(string display, string host, int number)
    {
        Assert.True(X11Display.TryParse(display, out var h, out var n));
        // The screen number after the dot is dropped: ":99.0" gives 99.
        Assert.Equal((host, number), (h, n));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("wayland-0")]
    [InlineData(":")]
    [InlineData(":abc")]
    [InlineData(":-1")]
    public void A_display_without_a_number_names_no_server(string? display)
    {
        Assert.False(X11Display.TryParse(display, out _, out _));
        // A name that cannot be parsed, null included, gives false and not an exception.
        Assert.False(X11Display.CanConnect(display));
    }

    [Fact]
    public void A_local_display_answers_only_while_a_server_listens_on_its_socket()
    {
        // Abstract sockets exist only on Linux.
        if (!OperatingSystem.IsLinux()) return;
        // Between 51000 and 55999 by process, far above usual display numbers and unlikely to
        // clash with a parallel run.
        var number = 51000 + Environment.ProcessId % 5000;
        Assert.False(X11Display.CanConnect($":{number}"));
        // An abstract socket of the server's name stands in for the server; it leaves no file behind.
        using var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        // The leading zero character puts the name in the abstract namespace.
        server.Bind(new UnixDomainSocketEndPoint($"\0/tmp/.X11-unix/X{number}"));
        server.Listen(1);
        Assert.True(X11Display.CanConnect($":{number}.0"));
        Assert.False(File.Exists($"/tmp/.X11-unix/X{number}"));
    }
}
