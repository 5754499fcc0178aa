/*
 * Damages valid game files at random and checks that the level loader, the save loader and the
 * recording reader cope without throwing. Each test hands Fuzz a good original and a check; Fuzz
 * draws a plan of random words per case, Mutate applies the plan to the text, and the check loads
 * the result. Plans depend on the seed, the stream number and the case's place in the run, so a
 * reported failure can be repeated. The save and recording tests go through real files, the level
 * test parses text directly.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using CsCheck;
using Hatchet.Desktop.Replay;
using Hatchet.Game.Content.Levels;
using Hatchet.Game.Flow;
using Hatchet.Game.Tests.Simulation;
using Hatchet.Platform.Input;
using Xunit;
using Xunit.Abstractions;

namespace Hatchet.Game.Tests.Fuzz;

/// <summary>
/// Random mutations of the files a player or a designer hands the game: the built-in levels, a valid save and a
/// recorded run. Byte flips, cuts, numbers swapped for extremes, fields dropped or given twice, values nested.
/// The loaders must never throw, and a level the validator passes must build and play.
/// CI runs a fixed seed. For a longer run set HATCHET_FUZZ_ITERATIONS (say 5000) and, to try other inputs,
/// HATCHET_FUZZ_SEED (any whole number); a failure names the seed and the case so it can be run again.
/// </summary>
public sealed class InputFuzzTests
{
    /// <summary>
    /// Counted per original, so the level test runs this many cases for each built-in level.
    /// </summary>
    private const int CiIterations = 60;

    /// <summary>
    /// Pasted in as raw text, so entries need not be valid JSON (NaN is not). 1e39 overflows a
    /// float while 3e38 still fits, and 99999999999 is beyond an int. Adding or removing entries
    /// changes which one a given word picks, and so what an old seed replays.
    /// </summary>
    private static readonly string[] Extremes =
    {
        "1e39", "-1e39", "3e38", "-3e38", "1e30", "1e12", "2147483647", "-2147483648", "99999999999", "1e-45", "0", "-0", "-1", "NaN", "\"x\"", "null", "true", "[]", "{}",
    };

    /// <summary>
    /// Not tied to JSON structure: digits inside a quoted string match as well.
    /// </summary>
    private static readonly Regex NumberPattern = new(@"-?\d+(\.\d+)?([eE][+-]?\d+)?", RegexOptions.CultureInvariant);
    private static readonly Regex KeyPattern = new("\"([A-Za-z$]+)\"\\s*:", RegexOptions.CultureInvariant);

    private readonly ITestOutputHelper output;

    public InputFuzzTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// Unset, unreadable, zero or negative values fall back to the CI count.
    /// </summary>
    private static int Iterations => int.TryParse(Environment.GetEnvironmentVariable("HATCHET_FUZZ_ITERATIONS"), out var n) && n > 0 ? n : CiIterations;

    private static ulong Seed => ulong.TryParse(Environment.GetEnvironmentVariable("HATCHET_FUZZ_SEED"), out var s) ? s : 20261224;

    /// <summary>One to six mutations, each picked and placed by a random word.</summary>
    private static readonly Gen<uint[]> Mutations = Gen.UInt.Array[1, 6];

    /// <summary>
    /// Each word acts on the text left by the one before, so matches are searched afresh every
    /// time. For example, word 16 on {"level":3}: 16 % 7 = 2 swaps a number, the only match is 3,
    /// and (16 &gt;&gt; 8) % 19 = 0 picks the first extreme, giving {"level":1e39}.
    /// </summary>
    private static string Mutate(string text, uint[] plan)
    {
        foreach (var word in plan)
        {
            // A cut at position 0 leaves nothing; going on would take a remainder by zero.
            if (text.Length == 0) break;
            // The shift leaves 28 bits, so the cast to int cannot turn negative and the position
            // stays inside the text.
            var at = (int)(word >> 4) % text.Length;
            switch (word % 7)
            {
                case 0:
                    var bytes = Encoding.UTF8.GetBytes(text);
                    // Three bits of the word choose which of the eight bits flips. The result may
                    // be invalid UTF-8, which decoding turns into replacement characters.
                    bytes[at % bytes.Length] ^= (byte)(1 << (int)((word >> 1) % 8));
                    text = Encoding.UTF8.GetString(bytes);
                    break;
                case 1:
                    text = text[..at];
                    break;
                case 2:
                case 3:
                    var numbers = NumberPattern.Matches(text);
                    // Leaves the switch, not the loop: a word with nothing to act on is skipped
                    // and the next one still runs.
                    if (numbers.Count == 0) break;
                    var number = numbers[at % numbers.Count];
                    text = text[..number.Index] + Extremes[(word >> 8) % Extremes.Length] + text[(number.Index + number.Length)..];
                    break;
                case 4:
                    var keys = KeyPattern.Matches(text);
                    if (keys.Count == 0) break;
                    var key = keys[at % keys.Count];
                    // The field's value runs to the next comma or closing bracket at any depth: rough, as a careless edit is.
                    var end = text.IndexOfAny(new[] { ',', '}', ']' }, key.Index + key.Length);
                    // In {"a":1,"b":2}, dropping a gives {"b":2}, as the comma goes too; dropping
                    // b leaves {"a":1,} with a trailing comma. With no end found, the rest of the
                    // text goes.
                    text = text[..key.Index] + (end < 0 ? "" : text[end..].TrimStart(','));
                    break;
                case 5:
                    var fields = KeyPattern.Matches(text);
                    if (fields.Count == 0) break;
                    var field = fields[at % fields.Count];
                    // The extreme goes in front and the original field stays behind it:
                    // {"level":3} can become {"level": 1e39, "level":3}.
                    text = text[..field.Index] + field.Value + " " + Extremes[(word >> 8) % Extremes.Length] + ", " + text[field.Index..];
                    break;
                default:
                    var values = NumberPattern.Matches(text);
                    if (values.Count == 0) break;
                    var value = values[at % values.Count];
                    // One bit of the word chooses the shape: 3 becomes [3] or {"x":3}.
                    var wrapped = (word & 0x100) == 0 ? $"[{value.Value}]" : $"{{\"x\":{value.Value}}}";
                    text = text[..value.Index] + wrapped + text[(value.Index + value.Length)..];
                    break;
            }
        }
        return text;
    }

    /// <summary>Runs <paramref name="check"/> on mutations of <paramref name="original"/>, naming the case that fails.</summary>
    private void Fuzz(string what, string original, Action<string> check, ulong stream)
    {
        // The stream number gives each original its own sequence under one seed: levels count up
        // from 1, the save takes 100, the recording 200.
        var pcg = new PCG((uint)stream, Seed);
        var iterations = Iterations;
        for (var i = 0; i < iterations; i++)
        {
            // Plans are drawn in turn from one generator, so case i is reached by running the
            // cases before it.
            var plan = Mutations.Generate(pcg, default, out _);
            var mutated = Mutate(original, plan);
            try
            {
                // A failed assertion throws as well, so it is reported below with its seed and
                // case like any other exception.
                check(mutated);
            }
            catch (Exception e)
            {
                output.WriteLine(mutated.Length > 4000 ? mutated[..4000] : mutated);
                throw new InvalidOperationException($"{what}: seed {Seed}, case {i}, mutations [{string.Join(", ", plan)}]: {e.GetType().Name}: {e.Message}", e);
            }
        }
    }

    private static IEnumerable<(string name, string text)> BuiltInLevels()
    {
        var assembly = typeof(LevelLoader).Assembly;
        // The ordinal sort fixes the order, and with it the stream number each level gets.
        return assembly.GetManifestResourceNames().Where(n => n.StartsWith("levels/level-", StringComparison.Ordinal)).Order(StringComparer.Ordinal)
            .Select(n => (n["levels/".Length..], LevelLoader.ReadResource(assembly, n)));
    }

    [Fact]
    public void Mutated_level_files_are_refused_with_problems_or_build_and_play()
    {
        var stream = 1ul;
        foreach (var (name, text) in BuiltInLevels())
        {
            Fuzz(name, text, mutated =>
            {
                var problems = new List<string>();
                var level = LevelLoader.Parse(name, mutated, problems, checkPaths: false);
                // A refusal must give a reason and an accepted level must have none.
                Assert.Equal(level == null, problems.Count > 0);
                if (level == null) return;
                // The validator passed it: it must build and play without a fault.
                using var sim = new Sim(scene => GameScene.Build(scene, new GameSetup { levels = new() { level }, schemes = GameSetup.BuiltIn().schemes }));
                sim.Frame(90);
                Assert.NotNull(MainValues.mv);
            }, stream++);
        }
    }

    [Fact]
    public void Mutated_save_files_load_or_are_kept_aside_and_the_game_always_has_a_record()
    {
        var good = "{\"isAudioIsOn\":true,\"IsVibroOn\":false,\"globalLevel\":14,\"level\":3,\"stage\":1,\"schemeChangeCount\":2,\"colorSchemeId\":1,\"coins\":350}";
        Fuzz("SavedData.sav", good, mutated =>
        {
            using var sim = new Sim(scene => scene.Create("Game").Add<LoadSave>());
            // The mutation is made on the plain text and encoded afterwards, so the damage reaches
            // the parser as planned. The file has to be in place before the first frame.
            sim.WriteSaveFile(Encoding.UTF8.GetBytes(LoadSave.EncryptDecrypt(mutated)));
            sim.Frame();
            LoadSave.ls.Load();
            Assert.NotNull(MainValues.mv);
            // A Reset line means the file was not taken as the record; the player's file must then
            // survive under the .bad name.
            if (sim.logLines.Contains("Reset")) Assert.True(File.Exists(Path.Combine(sim.dataDir, "SavedData.sav.bad")));
        }, 100);
    }

    [Fact]
    public void Mutated_recordings_are_read_within_their_bounds_or_refused_with_a_message()
    {
        var dir = Directory.CreateTempSubdirectory("hatchet-fuzz-").FullName;
        try
        {
            var log = new InputLog();
            log.header.seed = 7;
            log.header.saveFile = LoadSave.EncryptDecrypt("{\"level\":2}");
            // Frames 0, 9, 18, 27 and 36 are long ones, so the recording holds uneven steps.
            for (var f = 0; f < 40; f++) log.deltas.Add(f % 9 == 0 ? 0.05f : 1f / 60f);
            log.events.Add((5, new PointerEvent(PointerEvent.Kind.Down, 0, new Vector2(270.5f, 480f))));
            log.events.Add((6, new PointerEvent(PointerEvent.Kind.Up, 0, new Vector2(270.5f, 480f))));
            log.end = new InputLog.EndState(12, 2, 2, 1, 40);
            var path = Path.Combine(dir, "run.rec");
            log.Write(path);
            // Read back from the writer's own output, so the mutations start from the real format.
            var recorded = File.ReadAllText(path);

            Fuzz("run.rec", recorded, mutated =>
            {
                File.WriteAllBytes(path, Encoding.UTF8.GetBytes(mutated));
                var read = InputLog.Read(path, out var problem);
                // Exactly one of the two comes back: a recording or a problem.
                Assert.Equal(read == null, problem != null);
                if (read == null)
                {
                    Assert.StartsWith(path, problem);
                    return;
                }
                Assert.InRange(read.deltas.Count, 0, InputLog.MaxFrames);
                Assert.All(read.deltas, d => Assert.InRange(d, 0f, InputLog.MaxDelta));
                Assert.All(read.events, e => Assert.True(float.IsFinite(e.e.position.X) && float.IsFinite(e.e.position.Y)));
                Assert.True(read.header.level >= 0);
            }, 200);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
