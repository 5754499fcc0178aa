using System;
using System.IO;
using Hatchet.Game;
using Hatchet.Platform.Core;
using Hatchet.Platform.Services;
using Hatchet.Platform.Storage;

namespace Hatchet.Desktop.App;

/// <summary>Builds the engine and the game from the options and runs it headless or in a window.</summary>
public static class GameApp
{
    public static int Run(GameOptions options)
    {
        var dataDir = DataStorage.ResolveDataDirectory(options.dataDir, Environment.GetEnvironmentVariable);
        var services = new EngineServices(new ConsoleLog(), new RecordingHaptics(), new RecordingCameraShake(), new RecordingAppEvents(), new RecordingGameAnalytics(), new DataStorage(dataDir));
        var engine = new Engine(services, options.seed);
        engine.LoadFirstScene(GameScene.Build);
        var seconds = options.seconds ?? 5f;
        while (engine.time.time < seconds) engine.Frame(1f / 60f);
        _ = Path.GetFullPath(dataDir);
        return 0;
    }
}
