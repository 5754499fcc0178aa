/*
 * Checks the order in which ResolveDataDirectory picks the data folder: an explicit option, then
 * HATCHET_DATA_DIR, then the convention of the system. The system and the variable lookup are
 * passed in, so every convention is tested on any machine without touching its real environment.
 */
using System.Collections.Generic;
using System.IO;
using Xunit;
using static Hatchet.Platform.Storage.DataStorage;

namespace Hatchet.Platform.Tests.Storage;

public class DataFolderTests
{
    private static readonly Dictionary<string, string?> FullEnvironment = new()
    {
        ["HOME"] = "/home/ann",
        ["XDG_DATA_HOME"] = "/home/ann/data",
        ["LOCALAPPDATA"] = "C:/Users/ann/AppData/Local",
    };

    /// <summary>
    /// The array lists the variables that are set. Rows also set variables that their system must
    /// ignore, and the second Linux row leaves out XDG_DATA_HOME to reach the fallback under HOME.
    /// Expected paths use Path.Combine, so separators match the machine running the test.
    /// </summary>
    public static TheoryData<HostSystem, string[], string> Conventions => new()
    {
        { HostSystem.linux, new[] { "HOME", "XDG_DATA_HOME", "LOCALAPPDATA" }, Path.Combine("/home/ann/data", "hatchet") },
        { HostSystem.linux, new[] { "HOME", "LOCALAPPDATA" }, Path.Combine("/home/ann", ".local", "share", "hatchet") },
        { HostSystem.windows, new[] { "HOME", "XDG_DATA_HOME", "LOCALAPPDATA" }, Path.Combine("C:/Users/ann/AppData/Local", "Hatchet") },
        { HostSystem.macOS, new[] { "HOME", "XDG_DATA_HOME", "LOCALAPPDATA" }, Path.Combine("/home/ann", "Library", "Application Support", "Hatchet") },
    };

    [Theory]
    [MemberData(nameof(Conventions))]
    public void Without_option_or_own_variable_each_system_follows_its_convention(HostSystem system, string[] set, string expected)
    {
        var environment = Environment(set);
        Assert.Equal(expected, ResolveDataDirectory(null, environment, system));
        Assert.Equal(expected, ResolveDataDirectory("", environment, system));
    }

    [Theory]
    [InlineData(HostSystem.linux)]
    [InlineData(HostSystem.windows)]
    [InlineData(HostSystem.macOS)]
    public void The_option_wins_over_the_variable_which_wins_over_the_convention(HostSystem system)
    {
        var environment = Environment(new[] { "HOME", "XDG_DATA_HOME", "LOCALAPPDATA", "HATCHET_DATA_DIR" });
        Assert.Equal("/tmp/chosen", ResolveDataDirectory("/tmp/chosen", environment, system));
        Assert.Equal("/srv/own", ResolveDataDirectory(null, environment, system));
    }

    /// <summary>
    /// Builds a lookup that knows only the names in set and returns null for others, as for an
    /// unset variable. A name listed in set must also have a value in the dictionary, or the lookup
    /// throws.
    /// </summary>
    private static System.Func<string, string?> Environment(string[] set)
    {
        var values = new Dictionary<string, string?>(FullEnvironment) { ["HATCHET_DATA_DIR"] = "/srv/own" };
        return name => System.Array.IndexOf(set, name) >= 0 ? values[name] : null;
    }
}
