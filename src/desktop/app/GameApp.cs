using System;
using Hatchet.Desktop.Window;
using Hatchet.Game;
using Hatchet.Platform.Core;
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
        if (!options.headless && !options.bench && !GameWindow.HasDisplay())
        {
            Console.Error.WriteLine("hatchet: no display to open a window on (DISPLAY and WAYLAND_DISPLAY are not set); use --headless to run without one.");
            return 2;
        }
        var dataDir = DataStorage.ResolveDataDirectory(options.dataDir, Environment.GetEnvironmentVariable);
        var engine = CreateEngine(options, dataDir);
        if (options.headless) return RunHeadless(engine, options);
        return GameWindow.Run(engine, new WindowOptions
        {
            screenshotPath = options.screenshot,
            maxGameSeconds = options.seconds,
            showFps = options.fps,
        });
    }

    public static Engine CreateEngine(GameOptions options, string dataDir)
    {
        var services = new EngineServices(new ConsoleLog(), new RecordingHaptics(), new RecordingCameraShake(), new RecordingAppEvents(), new RecordingGameAnalytics(), new DataStorage(dataDir));
        var engine = new Engine(services, options.seed);
        engine.LoadFirstScene(GameScene.Build);
        return engine;
    }

    private static int RunHeadless(Engine engine, GameOptions options)
    {
        var seconds = options.seconds ?? 10f;
        while (engine.time.time < seconds) engine.Frame(HeadlessFrameSeconds);
        return 0;
    }
}
