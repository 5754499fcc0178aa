using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using Hatchet.Game.Analytics;
using Hatchet.Game.Flow;
using Hatchet.Game.Heroes;
using Hatchet.Game.Presentation;
using Hatchet.Platform;
using Hatchet.Platform.Core;
using Hatchet.Platform.Services;
using Hatchet.Platform.Storage;
using Hatchet.Platform.Ui;

namespace Hatchet.Game.Tests.Simulation;

/// <summary>
/// A headless run of the game or of a fixture scene: fixed 1/60 s frames and a seed, taps fed through the real
/// input path, and readers for the log, the analytics events, the save file and the scene.
/// Runs one at a time: the game's single-instance fields are static.
/// </summary>
public sealed class Sim : IDisposable
{
    public const float FrameDelta = 1f / 60f;

    private readonly bool ownsDataDir;

    /// <summary>
    /// Builds <paramref name="firstScene"/> as the first scene (what a restart reloads). With no
    /// <paramref name="dataDir"/> a fresh temporary data folder is used and deleted on dispose; a given folder is
    /// kept, so a second run can read what the first saved.
    /// </summary>
    public Sim(Action<Scene> firstScene, int seed = 1, string? dataDir = null, SimAppEvents? appEvents = null)
    {
        ResetGameStatics();
        ownsDataDir = dataDir == null;
        this.dataDir = dataDir ?? NewDataDir();
        this.appEvents = appEvents ?? new SimAppEvents();
        services = new EngineServices(log, haptics, cameraShake, this.appEvents, gameAnalytics, new DataStorage(this.dataDir), audio);
        engine = new Engine(services, seed);
        engine.LoadFirstScene(firstScene);
    }

    /// <summary>The real first scene of the game.</summary>
    public static Sim Game(int seed = 1, string? dataDir = null, SimAppEvents? appEvents = null) =>
        new(GameScene.Build, seed, dataDir, appEvents);

    public Engine engine { get; }

    public EngineServices services { get; }

    public string dataDir { get; }

    public RecordingLog log { get; } = new();

    public RecordingHaptics haptics { get; } = new();

    public RecordingCameraShake cameraShake { get; } = new();

    public RecordingGameAnalytics gameAnalytics { get; } = new();

    public RecordingAudio audio { get; } = new();

    public SimAppEvents appEvents { get; }

    public Scene scene => engine.scene;

    public GameTime time => engine.time;

    public IReadOnlyList<string> logLines => log.lines;

    public IReadOnlyList<(string name, Dictionary<string, object> parameters)> events => appEvents.events;

    public static string NewDataDir() => Path.Combine(Path.GetTempPath(), "hatchet-tests", Path.GetRandomFileName());

    public void Frame(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            appEvents.Tick();
            engine.Frame(FrameDelta);
        }
    }

    /// <summary>Runs frames for this many seconds of frame time (game time stands still under time scale 0).</summary>
    public void Seconds(float seconds) => Frame((int)MathF.Ceiling(seconds / FrameDelta - 1e-3f));

    /// <summary>Fixed physics steps run so far.</summary>
    public int physicsSteps => (int)MathF.Round(time.fixedTime / time.fixedDeltaTime);

    /// <summary>Runs whole frames until at least this many more physics steps have run (a 1/60 s frame runs one at most).</summary>
    public void PhysicsSteps(int count)
    {
        var target = physicsSteps + count;
        while (physicsSteps < target) Frame();
    }

    /// <summary>Runs frames until the predicate holds, checked before each frame; false if it never did within the time.</summary>
    public bool RunUntil(Func<bool> predicate, float maxSeconds)
    {
        var frames = (int)MathF.Ceiling(maxSeconds / FrameDelta);
        for (var i = 0; i < frames; i++)
        {
            if (predicate()) return true;
            Frame();
        }
        return predicate();
    }

    /// <summary>A one-frame tap of finger 0 at a screen point (pixels, origin top left): pressed for a frame, then released.</summary>
    public void Tap(Vector2 screenPoint)
    {
        engine.input.Press(0, screenPoint);
        Frame();
        engine.input.Release(0, screenPoint);
        Frame();
    }

    /// <summary>A tap at the screen point where the main camera sees a world point.</summary>
    public void TapWorld(Vector3 worldPoint)
    {
        var camera = engine.mainCamera ?? throw new InvalidOperationException("No camera tagged MainCamera in the scene.");
        var screen = camera.WorldToScreenPoint(worldPoint);
        if (screen.Z <= 0f) throw new InvalidOperationException($"{worldPoint} is behind the main camera.");
        Tap(new Vector2(screen.X, screen.Y));
    }

    /// <summary>A tap at the centre of a UI element's screen rectangle, as a player presses a button.</summary>
    public void Press(SceneObject element)
    {
        var rect = element.Get<UiRect>() ?? throw new InvalidOperationException($"'{element.name}' has no UiRect.");
        Tap(rect.screenRect.center);
    }

    public SceneObject? Find(string name) => engine.scene.Find(name);

    public List<T> FindAll<T>() where T : class => engine.scene.FindAll<T>();

    public IEnumerable<Dictionary<string, object>> EventsNamed(string name) =>
        appEvents.events.Where(e => e.name == name).Select(e => e.parameters);

    /// <summary>The decoded text of the save file, or null when there is none.</summary>
    public string? SaveText()
    {
        var storage = services.storage;
        return storage.Exists(LoadSave.FileName) ? LoadSave.EncryptDecrypt(storage.ReadAllText(LoadSave.FileName)) : null;
    }

    public MainValues? ReadSave() => SaveText() is { } text ? Json.Read<MainValues>(text) : null;

    public void WriteSaveFile(byte[] bytes)
    {
        Directory.CreateDirectory(dataDir);
        File.WriteAllBytes(services.storage.PathOf(LoadSave.FileName), bytes);
    }

    public void Dispose()
    {
        ResetGameStatics();
        if (ownsDataDir && Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    }

    private static void ResetGameStatics()
    {
        GameLinks.UseGame();
        MainValues.mv = null!;
        GameManager.gm = null!;
        LevelManager.lm = null!;
        LevelManager.partsList.Clear();
        LoadSave.ls = null!;
        AnalyticsSend.analytics = null!;
        Hero.hero = null!;
        UIManager.ui = null!;
    }
}
