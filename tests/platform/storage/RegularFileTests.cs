/*
 * Checks that RegularFile reads only ordinary files within a size limit, and that DataStorage
 * cleans up temporary files and explains an unusable folder. The tests work on real files in a
 * temporary folder. xUnit creates a new instance for each test, so each gets its own folder, which
 * Dispose deletes afterwards.
 */
using System;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Text;
using System.Threading.Tasks;
using Hatchet.Platform.Storage;
using Xunit;

namespace Hatchet.Platform.Tests.Storage;

public sealed class RegularFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("hatchet-regular-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string At(string name) => Path.Combine(dir, name);

    /// <summary>
    /// .NET has no call for making a named pipe file, so the system's mkfifo command does it. The
    /// exit code is checked so that a failed setup isn't taken for a refusal later.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", path)!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    [Fact]
    public async Task Pipes_devices_folders_and_oversized_files_are_refused_before_they_can_hang_or_fill_memory()
    {
        if (!OperatingSystem.IsLinux()) return;
        MakeFifo(At("pipe"));
        // The link sits in the test folder but leads to an endless device, so the check must
        // follow links, and the message must name the target.
        File.CreateSymbolicLink(At("zero"), "/dev/zero");
        // One byte over the limit of 100; the next test reads a file of exactly 100 to fix the
        // other side of the boundary.
        File.WriteAllBytes(At("big"), new byte[101]);
        Directory.CreateDirectory(At("folder"));

        // A pipe with no writer would block the reader for ever: the whole check runs on a clock.
        var cases = new (string name, string why)[]
        {
            ("pipe", "not a regular file"),
            ("zero", "/dev/zero is a device"),
            ("big", "larger than 100 bytes"),
            ("folder", "a folder"),
        };
        var run = Task.Run(() =>
        {
            foreach (var (name, why) in cases)
            {
                // Assert.Throws wants exactly IOException, so a derived type such as
                // FileNotFoundException would fail here.
                var e = Assert.Throws<IOException>(() => RegularFile.ReadAllText(At(name), 100));
                Assert.Contains(why, e.Message);
            }
            Assert.NotNull(RegularFile.NotRegular(At("pipe")));
            Assert.NotNull(RegularFile.NotRegular(At("zero")));
        });
        // On a hang this throws TimeoutException after 20 seconds. It ends the wait, not the
        // blocked read itself.
        await run.WaitAsync(TimeSpan.FromSeconds(20));
    }

    [Fact]
    public void A_regular_file_reads_whole_past_its_byte_order_mark_and_invalid_utf8_is_an_error()
    {
        File.WriteAllBytes(At("bom"), [0xEF, 0xBB, 0xBF, (byte)'h', (byte)'i']);
        // In UTF-8 the byte E9 opens a three-byte sequence, so at the end of the file it is
        // incomplete. It must raise an error and not become a replacement character.
        File.WriteAllBytes(At("latin1"), [(byte)'c', 0xE9]);
        File.WriteAllText(At("exact"), new string('x', 100));
        Assert.Equal("hi", RegularFile.ReadAllText(At("bom"), 100));
        Assert.Equal(100, RegularFile.ReadAllText(At("exact"), 100).Length);
        Assert.Null(RegularFile.NotRegular(At("exact")));
        // A missing file is not reported as irregular; the read itself raises
        // FileNotFoundException for it.
        Assert.Null(RegularFile.NotRegular(At("missing")));
        Assert.Throws<DecoderFallbackException>(() => RegularFile.ReadAllText(At("latin1"), 100));
        Assert.Throws<FileNotFoundException>(() => RegularFile.ReadAllText(At("missing"), 100));
    }

    [Fact]
    public void Temporary_files_of_unfinished_saves_are_removed_and_the_save_itself_stays()
    {
        var storage = new DataStorage(dir);
        storage.WriteAllText("SavedData.sav", "kept");
        // The numbers 100 to 111 make twelve leftovers. The .other.1.tmp file belongs to another
        // save name and must survive.
        for (var pid = 100; pid < 112; pid++) File.WriteAllText(At($".SavedData.sav.{pid}.tmp"), "half");
        File.WriteAllText(At(".other.1.tmp"), "not ours");

        Assert.Equal(12, storage.RemoveStaleTemporaryFiles("SavedData.sav"));
        Assert.Equal(new[] { ".other.1.tmp", "SavedData.sav" }, Directory.GetFiles(dir).Select(Path.GetFileName).Order());
        Assert.Equal("kept", storage.ReadAllText("SavedData.sav"));
    }

    [Fact]
    public void A_data_folder_that_is_a_file_or_cannot_be_made_says_why()
    {
        File.WriteAllText(At("plain"), "");
        // Null means the folder is usable. The check also creates missing folders, parents
        // included, as the next line confirms.
        Assert.Null(new DataStorage(At("new/deeper")).CheckWritable());
        Assert.True(Directory.Exists(At("new/deeper")));
        Assert.Contains("is a file", new DataStorage(At("plain")).CheckWritable());
        // A folder can't be created below a plain file, so this one must give a reason too.
        Assert.NotNull(new DataStorage(At("plain/below")).CheckWritable());
    }
}
