/*
 * Checks how a recorded run is read back from text: a header line, then lines for frames and
 * pointer input. InputLog.Read returns the log, or null with a problem that names the line or the
 * kind of path at fault. Texts go through the Read helper, which writes them to a temporary file
 * first.
 */
using System;
using System.IO;
using Hatchet.Desktop.Replay;
using Xunit;

namespace Hatchet.Game.Tests.Desktop;

public sealed class InputLogTests : IDisposable
{
    private const string Header = "hatchet-replay 1 {\"seed\":3,\"level\":0}\n";

    private readonly string dir = Directory.CreateTempSubdirectory("hatchet-replay-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private InputLog? Read(string text, out string? problem)
    {
        var path = Path.Combine(dir, "run.rec");
        File.WriteAllText(path, text);
        return InputLog.Read(path, out problem);
    }

    public static TheoryData<string, string> Broken() => new()
    {
        { Header + "f 0,016666668\n", "line 2: cannot read" },
        { Header + "f 3e38\n", "line 2: frame delta (0 to 1 s)" },
        { Header + "f 0 100000000\n", "a run holds at most 5184000 frames" },
        { Header + "f 0.016 5000000\nf 0.016 5000000\n", "line 3: frame delta" },
        { Header + "d 0 NaN 4\n", "line 2: a pointer position must be finite" },
        { Header + "d 0 1,5 4\n", "line 2:" },
        { "hatchet-replay 1 {\"level\":-3}\n", "line 1: the level must be 0" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_recording_with_unbounded_or_foreign_numbers_is_refused_with_its_line(string text, string message)
    {
        Assert.Null(Read(text, out var problem));
        Assert.Contains(message, problem);
    }

    [Fact]
    public void A_sound_recording_reads_its_frames_and_a_folder_or_a_pipe_is_refused_without_waiting()
    {
        var log = Read(Header + "d 0 270.5 480\nf 0.016666668 3\nu 0 270.5 480\nf 0.05\n", out var problem);
        Assert.Null(problem);
        // A frame line may end in a count: the 3 repeats its delta three times, and the line
        // without a count adds one, which makes four.
        Assert.Equal(new[] { 0.016666668f, 0.016666668f, 0.016666668f, 0.05f }, log!.deltas);
        // An event carries the number of frames read before it: 0 for the press, 3 for the
        // release.
        Assert.Equal((0, 3), (log.events[0].frame, log.events[1].frame));

        Assert.Null(InputLog.Read(dir, out problem));
        Assert.Contains("a folder", problem);
        if (!OperatingSystem.IsLinux()) return;
        var pipe = Path.Combine(dir, "pipe.rec");
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", pipe)!)
        {
            mkfifo.WaitForExit();
        }
        // Opening a pipe that nobody writes to would block, so the kind of file has to be found
        // out before it is opened.
        Assert.Null(InputLog.Read(pipe, out problem));
        Assert.Contains("not a regular file", problem);
    }
}
