using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Threading.Tasks;
using Hatchet.Desktop.Audio;
using Hatchet.Desktop.Autoplay;
using Hatchet.Desktop.Levels;
using Hatchet.Desktop.Map;
using Hatchet.Desktop.Pictures;
using Hatchet.Desktop.Render;
using Hatchet.Desktop.Replay;
using Hatchet.Desktop.Services;
using Hatchet.Desktop.Window;
using Hatchet.Game;
using Hatchet.Game.Content.Art;
using Hatchet.Game.Content.Prefabs;
using Hatchet.Game.Content.Levels;
using Hatchet.Game.Content.Sound;
using Hatchet.Game.Flow;
using Hatchet.Game.Heroes;
using Hatchet.Game.Presentation;
using Hatchet.Platform;
using Hatchet.Platform.Audio;
using Hatchet.Platform.Services;
using Hatchet.Platform.Storage;

namespace Hatchet.Desktop.App;

/// <summary>Builds the engine and the game from the options and runs it headless or in a window.</summary>
public static class GameApp
{
    /// <summary>Headless runs step this fixed frame, so the same seed and input give the same run.</summary>
    public const float HeadlessFrameSeconds = 1f / 60f;

    /// <summary>Runs what <paramref name="options"/> ask for; <paramref name="window"/> holds a window's first steps when they were begun before the options were read.</summary>
    public static int Run(GameOptions options, WindowStart? window = null)
    {
        if (options.bench) return Bench.Benchmarks.Run();
        if (options.replay != null) return RunReplay(options);
        if (options.trials != null)
        {
            // The report is headless whatever the window options say: its trials run in worker processes.
            var reportSetup = LoadSetup(options);
            return reportSetup == null ? 2 : DifficultyReport.Run(options, reportSetup, DifficultyReport.Worker.ThisProgram(), Console.WriteLine);
        }
        if (options.checkLevels) return LevelCheck.Run(options.checkLevelsDir ?? options.levelsDir, Console.Out);
        if (options.map != null) return LevelMap.Run(options, Console.Out, Console.Error);
        // A window's fonts are looked up on a worker meanwhile: the display is asked, the levels load, the scene builds.
        var fonts = options.headless ? null : window?.fonts ?? FontAtlases.Prepare(null);
        if (!options.headless && !(window?.hasDisplay ?? GameWindow.HasDisplay()))
        {
            Console.Error.WriteLine(GameWindow.NoDisplayMessage);
            return 2;
        }
        // A window reads the built-in levels on a worker and builds the scene there while it opens (they were
        // tested with the build); a levels folder, a designer's, is read first, so a broken file never opens a window.
        var early = options.headless || options.levelsDir != null;
        if (!early && options.level > 0 && options.level > LevelLoader.BuiltInCount())
        {
            Console.Error.WriteLine(LevelOutOfRange(options.level, LevelLoader.BuiltInCount()));
            return 2;
        }
        var setupWork = early ? Task.FromResult(LoadSetup(options)) : Task.Run(() => LoadSetup(options));
        StartupClock.Mark(early ? "levels read" : "levels reading");
        // The first frame loads or starts the save: a window has the save's reader and writer made meanwhile.
        if (!options.headless) Task.Run(() => Json.Read<MainValues>(Json.Write(new MainValues())));
        if (early && setupWork.Result == null) return 2;
        FPSDisplay.show = options.fps;
        var dataDir = DataStorage.ResolveDataDirectory(options.dataDir, Environment.GetEnvironmentVariable);

        // The data folder: a folder named on the command line was checked with the options; the default one may
        // still be unwritable, which costs the progress but not the game.
        var unwritable = options.dataDir == null ? new DataStorage(dataDir).CheckWritable() : null;
        if (unwritable != null) Console.Error.WriteLine($"hatchet: the data folder '{dataDir}' cannot be written ({unwritable}); progress will not be saved.");
        using var folderLock = DataFolderLock.TryTake(dataDir, out var inUse);
        if (inUse)
        {
            Console.Error.WriteLine($"hatchet: the data folder '{dataDir}' is in use by another copy of the game; close that one first, or give this one its own --data-dir.");
            return 2;
        }
        if (options.record != null && RecordPathProblem(options.record) is { } recordProblem)
        {
            Console.Error.WriteLine($"hatchet: --record: {recordProblem}");
            return 2;
        }
        var recording = options.record != null ? StartRecording(options, dataDir) : null;
        using var signals = new StopSignals();
        // Sound is made only where someone hears it or it is written; headless runs without a file stay silent and quick.
        var (sounds, makeSounds) = SoundsLater();
        var mixer = !options.headless || options.audioOut != null ? new Mixer(sounds) : null;
        AudioOutput? sound = null;
        if (mixer != null)
        {
            try
            {
                sound = new AudioOutput(mixer, options.audioOut);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"hatchet: --audio-out: cannot write '{options.audioOut}': {e.Message}");
                return 2;
            }
        }
        // A plain start, with nothing else hooked to the frames (no recording, bot, pictures, live levels or sound
        // file), runs the engine's first frame, the load's first step under the cover, on the worker while the window
        // opens, as the window would run it: no input yet, no time passed. The window shows from the second frame.
        var firstFrameEarly = !options.headless && options.record == null && !options.autoplay && options.screenshots == null
            && options.levelsDir == null && options.audioOut == null;
        long firstFrameStarted = 0;
        var engineWork = options.headless
            ? Task.FromResult<Engine?>(CreateEngine(setupWork.Result!, options.seed, dataDir, audio: mixer))
            : setupWork.ContinueWith(t =>
            {
                StartupClock.Mark("levels read");
                if (t.GetAwaiter().GetResult() is not { } s) return null;
                var built = CreateEngine(s, options.seed, dataDir, audio: mixer);
                StartupClock.Mark("scene built");
                if (firstFrameEarly)
                {
                    firstFrameStarted = Stopwatch.GetTimestamp();
                    BeforeWindowFrame(built, sound);
                    built.Frame(0f);
                    StartupClock.Mark("first frame run");
                }
                else
                {
                    WarmLevelClone(s);
                    StartupClock.Mark("level clone warmed");
                }
                return built;
            }, TaskScheduler.Default);
        Engine engine = null!;
        var soak = new SoakReport();
        AutoplayBot? bot = null;
        var pictures = options.screenshots != null ? new LevelPictures(options.screenshots, options.level, Console.WriteLine) : null;
        var botWanted = options.autoplay || pictures != null;
        // The engine's users, once it is built; null when the levels were broken.
        Engine? Built()
        {
            if (engineWork.GetAwaiter().GetResult() is not { } built) return null;
            engine = built;
            recording?.Attach(engine);
            pictures?.Attach(engine);
            if (botWanted)
            {
                bot = new AutoplayBot(options.bot, options.levels, line =>
                {
                    Console.WriteLine(line);
                    soak.LevelEnded(engine, bot!.levelsPlayed, Console.WriteLine);
                }, options.seed);
            }
            return engine;
        }

        int status;
        if (options.headless)
        {
            Built();
            makeSounds();
            status = RunHeadless(engine, options, bot, recording, signals, sound);
        }
        else
        {
            // Making the sounds waits for the first frame, so it never slows the start; until then cues are dropped.
            if (mixer != null) mixer.waitForSounds = false;
            // A designer's loop: the levels folder is watched and edits come into play; a recorded run keeps what it started with.
            using var live = options.levelsDir != null && recording == null && !botWanted ? LiveLevels.Watch(options.levelsDir, setupWork.Result!) : null;
            status = GameWindow.Run(() =>
            {
                StartupClock.Mark("window open");
                if (Built() is not { } e) return null;
                // A window plays in real time: a navigation rebuild lands when it is done instead of holding a frame.
                // Recorded runs keep the wait so their replay meets the same grid in the same frame.
                e.navigation.waitForBuilds = recording != null;
                sound?.OpenDevice(e.services.log);
                StartupClock.Mark("scene taken");
                return e;
            }, new WindowOptions
            {
                fonts = fonts,
                icon = IconTextures.AppIcon(),
                escapePressed = () => UIManager.ui?.Get<PausePanel>()?.Back(),
                quitRequested = () => UIManager.ui?.Get<PausePanel>()?.quitRequested == true,
                screenshotPath = options.screenshot,
                antialiasing = options.msaa,
                maxGameSeconds = options.seconds,
                stopRequested = () => signals.stopRequested,
                finished = () => bot?.finished ?? false,
                quitting = SaveOnQuit,
                keyPressed = key =>
                {
                    // F1 opens the developer panel, F3 the frame-rate readout (F2, the collider view, is the window's own).
                    if (key == FunctionKey.F1) UIManager.ui?.ToggleDevPanel();
                    if (key == FunctionKey.F3) FPSDisplay.Toggle();
                },
                // The frames before the level is in show the cover over a scene still being built.
                showsPlay = () => Hero.hero is { heroState: not Hero.HeroState.waitLoad },
                firstFrameShown = () =>
                {
                    ReportStartup();
                    makeSounds();
                },
                visibilityChanged = shown => (engine.services.appEvents as DesktopAppEvents)?.SetShown(shown),
                firstFrameStarted = () => firstFrameStarted,
                beforeFrame = e =>
                {
                    if (e.time.frameCount is > 0 and < 4) StartupClock.Mark($"frame {e.time.frameCount} done");
                    BeforeWindowFrame(e, sound);
                    live?.Poll(e);
                    recording?.BeforeFrame(e);
                    pictures?.BeforeFrame(e);
                    if (pictures?.botMayPlay != false) bot?.BeforeFrame(e);
                },
                afterDraw = pictures != null ? pictures.AfterDraw : null,
                panelProblems = live == null ? null : () => live.problemLines,
            });
            if (engine is null)
            {
                sound?.Dispose();
                return 2;
            }
            if (pictures is { ok: false } && status == 0) status = 1;
            if (bot is { levelsPlayed: > 0 } && status == 0 && !bot.allWon) status = 1;
        }
        if (bot != null) soak.Finish(engine, bot.levelsPlayed, Console.WriteLine);
        recording?.Finish(engine, options.record!);
        sound?.Dispose();
        (engine.services.appEvents as IDisposable)?.Dispose();
        return status;
    }

    /// <summary>The levels and schemes to play; a broken level file is reported, file and field, and stops the program.</summary>
    public static GameSetup? LoadSetup(GameOptions options)
    {
        var (setup, problems) = GameSetup.Load(options.levelsDir);
        if (setup == null || problems.Count > 0)
        {
            foreach (var problem in problems) Console.Error.WriteLine(problem);
            var schemes = problems.Any(p => p.StartsWith(ColorSchemeLoader.FileName, StringComparison.Ordinal));
            var levels = problems.Any(p => !p.StartsWith(ColorSchemeLoader.FileName, StringComparison.Ordinal));
            var what = schemes && levels ? "the levels and colour schemes" : schemes ? "the colour schemes" : "the levels";
            Console.Error.WriteLine($"hatchet: {what} above are broken; nothing was played.");
            return null;
        }
        if (options.level > setup.levels.Count)
        {
            Console.Error.WriteLine(LevelOutOfRange(options.level, setup.levels.Count));
            return null;
        }
        return setup with { loadLevel = options.level, showDevButton = options.dev };
    }

    private static string LevelOutOfRange(int level, int count) => $"hatchet: --level {level}: there are {count} level templates; nothing was played.";

    /// <summary>On every way the player ends the run: a level won on the win screen is saved as NEXT saves it.</summary>
    public static void SaveOnQuit()
    {
        if (GameManager.gm != null && LoadSave.ls != null) GameManager.gm.SaveOnQuit();
    }

    /// <summary>Why a recording could not be written to <paramref name="path"/>, found before the run rather than after it.</summary>
    private static string? RecordPathProblem(string path)
    {
        if (path.Trim().Length == 0) return "the file name is empty.";
        if (Directory.Exists(path)) return $"'{path}' is a folder, not a file.";
        try
        {
            var existed = File.Exists(path);
            using (new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            // Only the write at the end replaces the file; until then an existing recording stays as it was.
            if (!existed) File.Delete(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"'{path}' cannot be written ({e.Message}).";
        }
    }

    /// <summary>The game's engine on the desktop's services; <paramref name="quiet"/> keeps the debug log off standard output.</summary>
    public static Engine CreateEngine(GameSetup setup, int seed, string dataDir, bool quiet = false, IAudio? audio = null)
    {
        var storage = new DataStorage(dataDir);
        ILog log = quiet ? new RecordingLog() : new ConsoleLog();
        var services = new EngineServices(log, new DesktopHaptics(), new CameraShakeService(), new DesktopAppEvents(storage, log), new DesktopGameAnalytics(storage), storage, audio);
        var engine = new Engine(services, seed);
        engine.LoadFirstScene(scene => GameScene.Build(scene, setup));
        return engine;
    }

    /// <summary>
    /// Clones the level the first frame is likely to load into an engine of its own, thrown away: the first frame's
    /// clone then finds its code run once and the meshes the prefabs share made. Level objects have no creation hooks,
    /// so nothing of the game's own state is touched.
    /// </summary>
    private static void WarmLevelClone(GameSetup setup)
    {
        if (setup.levels.Count == 0) return;
        var scratch = new Engine(EngineServices.Recording(Path.Combine(Path.GetTempPath(), "hatchet-warm-up")));
        GameScene.RegisterTemplates(scratch.resources);
        var level = setup.levels[Math.Clamp(setup.loadLevel - 1, 0, setup.levels.Count - 1)];
        scratch.scene.Clone(LevelBuilder.Template(level), System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
    }

    /// <summary>Environment switch the start-up benchmark sets on the program it starts.</summary>
    public const string StartupProbeVariable = "HATCHET_REPORT_STARTUP";

    /// <summary>With the probe switch set, prints how long the first frame took to reach the screen since the process began.</summary>
    public static void ReportStartup()
    {
        if (Environment.GetEnvironmentVariable(StartupProbeVariable) != "1") return;
        Console.WriteLine($"startup_ms {StartupClock.Now().ToString("0", System.Globalization.CultureInfo.InvariantCulture)}");
        StartupClock.Print();
    }

    /// <summary>What every window frame does before it runs, whichever thread runs it: the services pumped, the sound advanced.</summary>
    private static void BeforeWindowFrame(Engine engine, AudioOutput? sound)
    {
        PumpServices(engine);
        sound?.Advance(engine.time.unscaledDeltaTime);
    }

    /// <summary>Work of the desktop's own services between frames: the analytics SDK finishing its start.</summary>
    private static void PumpServices(Engine engine)
    {
        if (engine.services.appEvents is DesktopAppEvents appEvents) appEvents.Pump();
    }

    /// <summary>The game's sounds, and the call that starts making them on the thread pool (once, however often called).</summary>
    private static (Task<IReadOnlyDictionary<string, SoundClip>> sounds, Action start) SoundsLater()
    {
        var made = new TaskCompletionSource<IReadOnlyDictionary<string, SoundClip>>(TaskCreationOptions.RunContinuationsAsynchronously);
        var started = 0;
        return (made.Task, () =>
        {
            if (System.Threading.Interlocked.Exchange(ref started, 1) == 0) Task.Run(() => made.SetResult(SoundBank.Build()));
        });
    }

    /// <summary>Steps fixed frames until the bot has played its levels, the time is up or a stop signal came; the autoplay exit code.</summary>
    internal static int RunHeadless(Engine engine, GameOptions options, AutoplayBot? bot, Recording? recording, StopSignals signals, AudioOutput? sound)
    {
        // Without a bot or a time limit a headless run would never end; a paused game (time scale 0) must not hang it.
        var seconds = options.seconds ?? (bot != null && options.levels != null ? float.PositiveInfinity : 10f);
        var frameLimit = options.levels is { } levels ? (long)(levels * AutoplayBot.LevelTimeoutSeconds * 4 / HeadlessFrameSeconds) : long.MaxValue;
        for (long frame = 0; engine.time.time < seconds && !(bot?.finished ?? false); frame++)
        {
            if (signals.stopRequested)
            {
                SaveOnQuit();
                return 1;
            }
            if (frame > frameLimit)
            {
                Console.Error.WriteLine("hatchet: the headless run stopped making progress (is the game paused?); stopping.");
                return 1;
            }
            PumpServices(engine);
            recording?.BeforeFrame(engine);
            bot?.BeforeFrame(engine);
            engine.Frame(HeadlessFrameSeconds);
            // The mix follows the frames: a headless second of game makes a second of sound.
            sound?.Advance(HeadlessFrameSeconds);
        }
        if (bot == null) return 0;
        return bot.allWon && (options.levels == null || bot.levelsPlayed >= options.levels) ? 0 : 1;
    }

    private static Recording StartRecording(GameOptions options, string dataDir)
    {
        var savePath = new DataStorage(dataDir).PathOf(LoadSave.FileName);
        var log = new InputLog();
        log.header.seed = options.seed;
        log.header.level = options.level;
        log.header.levelsDir = options.levelsDir;
        log.header.saveFile = ReadSaveForRecording(savePath);
        return new Recording(log);
    }

    /// <summary>The save the run starts from; one the game cannot read either is set aside by it, so the run starts fresh.</summary>
    private static string? ReadSaveForRecording(string savePath)
    {
        try
        {
            return File.Exists(savePath) ? RegularFile.ReadAllText(savePath, DataStorage.MaxReadBytes) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.DecoderFallbackException)
        {
            return null;
        }
    }

    private static int RunReplay(GameOptions options)
    {
        var log = InputLog.Read(options.replay!, out var problem);
        if (log == null)
        {
            Console.Error.WriteLine($"hatchet: {problem}");
            return 2;
        }
        // The replay plays on a save of its own, removed afterwards: a replay never touches the player's.
        var dataDir = Path.Combine(Path.GetTempPath(), "hatchet-replay", Path.GetRandomFileName());
        Directory.CreateDirectory(dataDir);
        try
        {
            if (log.header.saveFile != null) File.WriteAllText(new DataStorage(dataDir).PathOf(LoadSave.FileName), log.header.saveFile);
            var setup = LoadSetup(options with { level = log.header.level, levelsDir = log.header.levelsDir });
            if (setup == null) return 2;
            var engine = CreateEngine(setup, log.header.seed, dataDir);
            var next = 0;
            for (var frame = 0; frame < log.deltas.Count; frame++)
            {
                for (; next < log.events.Count && log.events[next].frame <= frame; next++) engine.input.Feed(log.events[next].e);
                PumpServices(engine);
                engine.Frame(log.deltas[frame]);
            }
            (engine.services.appEvents as IDisposable)?.Dispose();
            var end = EndStateOf(engine);
            Console.WriteLine($"replay ended: {end}");
            if (log.end == null) return 0;
            if (log.end == end) return 0;
            Console.WriteLine($"replay differs from the recording, which ended: {log.end}");
            return 1;
        }
        finally
        {
            DeleteScratch(dataDir);
        }
    }

    /// <summary>Removes a scratch folder of the program's own and all in it; one that cannot be removed is left, with a line saying so.</summary>
    internal static void DeleteScratch(string dir)
    {
        try
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"hatchet: could not remove the scratch folder '{dir}': {e.Message}");
        }
    }

    private static InputLog.EndState EndStateOf(Engine engine)
    {
        var mv = MainValues.mv;
        return mv == null
            ? new InputLog.EndState(0, 0, 0, 0, engine.time.frameCount)
            : new InputLog.EndState(mv.coins, mv.globalLevel, mv.level, mv.stage, engine.time.frameCount);
    }

    /// <summary>Collects the frames' deltas and the input fed before each frame.</summary>
    internal sealed class Recording
    {
        private readonly InputLog log;

        public Recording(InputLog log) => this.log = log;

        public void Attach(Engine target)
        {
            target.input.fed += e => log.events.Add((target.time.frameCount, e));
        }

        /// <summary>Books the delta of the frame that just ran.</summary>
        public void BeforeFrame(Engine target)
        {
            if (target.time.frameCount > log.deltas.Count) log.deltas.Add(target.time.unscaledDeltaTime);
        }

        public void Finish(Engine target, string path)
        {
            BeforeFrame(target);
            log.end = EndStateOf(target);
            log.Write(path);
        }
    }
}
