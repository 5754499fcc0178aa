using System;
using System.IO;
using Hatchet.Desktop.Autoplay;
using Hatchet.Desktop.Replay;
using Hatchet.Desktop.Services;
using Hatchet.Desktop.Window;
using Hatchet.Game;
using Hatchet.Game.Flow;
using Hatchet.Game.Presentation;
using Hatchet.Platform;
using Hatchet.Platform.Services;
using Hatchet.Platform.Storage;

namespace Hatchet.Desktop.App;

/// <summary>Builds the engine and the game from the options and runs it headless or in a window.</summary>
public static class GameApp
{
    /// <summary>Headless runs step this fixed frame, so the same seed and input give the same run.</summary>
    public const float HeadlessFrameSeconds = 1f / 60f;

    public static int Run(GameOptions options)
    {
        // HATCHET_BENCH names one group of benchmarks to run alone (physics, nav, enemies, render, game, play, ...).
        if (options.bench) return Bench.Benchmarks.Run(Environment.GetEnvironmentVariable("HATCHET_BENCH"));
        if (options.replay != null) return RunReplay(options);
        if (!options.headless && !GameWindow.HasDisplay())
        {
            Console.Error.WriteLine("hatchet: no display to open a window on (DISPLAY and WAYLAND_DISPLAY are not set); use --headless to run without one.");
            return 2;
        }
        var setup = LoadSetup(options);
        if (setup == null) return 2;
        FPSDisplay.show = options.fps;
        var dataDir = DataStorage.ResolveDataDirectory(options.dataDir, Environment.GetEnvironmentVariable);
        var recording = options.record != null ? StartRecording(options, dataDir) : null;
        var engine = CreateEngine(setup, options.seed, dataDir);
        recording?.Attach(engine);
        var soak = new SoakReport();
        AutoplayBot? bot = null;
        if (options.autoplay)
        {
            bot = new AutoplayBot(options.bot, options.levels, line =>
            {
                Console.WriteLine(line);
                soak.LevelEnded(engine, bot!.levelsPlayed, Console.WriteLine);
            });
        }

        int status;
        if (options.headless)
        {
            status = RunHeadless(engine, options, bot, recording);
        }
        else
        {
            // A window plays in real time: a navigation rebuild lands when it is done instead of holding a frame.
            // Recorded runs keep the wait so their replay meets the same grid in the same frame.
            engine.navigation.waitForBuilds = recording != null;
            status = GameWindow.Run(engine, new WindowOptions
            {
                screenshotPath = options.screenshot,
                antialiasing = options.msaa,
                maxGameSeconds = options.seconds,
                keyPressed = key =>
                {
                    // F1 opens the developer panel, F3 the frame-rate readout (F2, the collider view, is the window's own).
                    if (key == FunctionKey.F1) UIManager.ui?.ToggleDevPanel();
                    if (key == FunctionKey.F3) FPSDisplay.Toggle();
                },
                firstFrameShown = ReportStartup,
                visibilityChanged = shown => (engine.services.appEvents as DesktopAppEvents)?.SetShown(shown),
                beforeFrame = e =>
                {
                    PumpServices(e);
                    recording?.BeforeFrame(e);
                    bot?.BeforeFrame(e);
                },
            });
            if (bot is { levelsPlayed: > 0 } && status == 0 && !bot.allWon) status = 1;
        }
        if (bot != null) soak.Finish(engine, bot.levelsPlayed, Console.WriteLine);
        recording?.Finish(engine, options.record!);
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
            Console.Error.WriteLine("hatchet: the levels above are broken; nothing was played.");
            return null;
        }
        return setup with { loadLevel = options.level };
    }

    /// <summary>The game's engine on the desktop's services; <paramref name="quiet"/> keeps the debug log off standard output.</summary>
    public static Engine CreateEngine(GameSetup setup, int seed, string dataDir, bool quiet = false)
    {
        var storage = new DataStorage(dataDir);
        var services = new EngineServices(quiet ? new RecordingLog() : new ConsoleLog(), new DesktopHaptics(), new CameraShakeService(), new DesktopAppEvents(storage), new DesktopGameAnalytics(storage), storage);
        var engine = new Engine(services, seed);
        engine.LoadFirstScene(scene => GameScene.Build(scene, setup));
        return engine;
    }

    /// <summary>Environment switch the start-up benchmark sets on the program it starts.</summary>
    public const string StartupProbeVariable = "HATCHET_REPORT_STARTUP";

    /// <summary>With the probe switch set, prints how long the first frame took to reach the screen since the process began.</summary>
    public static void ReportStartup()
    {
        if (Environment.GetEnvironmentVariable(StartupProbeVariable) != "1") return;
        var since = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
        Console.WriteLine($"startup_ms {since.TotalMilliseconds.ToString("0", System.Globalization.CultureInfo.InvariantCulture)}");
    }

    /// <summary>Work of the desktop's own services between frames: the analytics SDK finishing its start.</summary>
    private static void PumpServices(Engine engine)
    {
        if (engine.services.appEvents is DesktopAppEvents appEvents) appEvents.Pump();
    }

    private static int RunHeadless(Engine engine, GameOptions options, AutoplayBot? bot, Recording? recording)
    {
        // Without a bot or a time limit a headless run would never end; a paused game (time scale 0) must not hang it.
        var seconds = options.seconds ?? (bot != null && options.levels != null ? float.PositiveInfinity : 10f);
        var frameLimit = options.levels is { } levels ? (long)(levels * AutoplayBot.LevelTimeoutSeconds * 4 / HeadlessFrameSeconds) : long.MaxValue;
        for (long frame = 0; engine.time.time < seconds && !(bot?.finished ?? false); frame++)
        {
            if (frame > frameLimit)
            {
                Console.Error.WriteLine("hatchet: the headless run stopped making progress (is the game paused?); stopping.");
                return 1;
            }
            PumpServices(engine);
            recording?.BeforeFrame(engine);
            bot?.BeforeFrame(engine);
            engine.Frame(HeadlessFrameSeconds);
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
        log.header.saveFile = File.Exists(savePath) ? File.ReadAllText(savePath) : null;
        return new Recording(log);
    }

    private static int RunReplay(GameOptions options)
    {
        var log = InputLog.Read(options.replay!, out var problem);
        if (log == null)
        {
            Console.Error.WriteLine($"hatchet: {problem}");
            return 2;
        }
        var dataDir = Path.Combine(Path.GetTempPath(), "hatchet-replay", Path.GetRandomFileName());
        Directory.CreateDirectory(dataDir);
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
        var end = EndStateOf(engine);
        Console.WriteLine($"replay ended: {end}");
        if (log.end == null) return 0;
        if (log.end == end) return 0;
        Console.WriteLine($"replay differs from the recording, which ended: {log.end}");
        return 1;
    }

    private static InputLog.EndState EndStateOf(Engine engine)
    {
        var mv = MainValues.mv;
        return mv == null
            ? new InputLog.EndState(0, 0, 0, 0, engine.time.frameCount)
            : new InputLog.EndState(mv.coins, mv.globalLevel, mv.level, mv.stage, engine.time.frameCount);
    }

    /// <summary>Collects the frames' deltas and the input fed before each frame.</summary>
    private sealed class Recording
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
