using Hatchet.Platform.Storage;

namespace Hatchet.Platform.Services;

/// <summary>The device services an engine talks to; the desktop and tests each pick their own.</summary>
public sealed class EngineServices
{
    public EngineServices(ILog log, IHaptics haptics, ICameraShake cameraShake, IAppEventsSdk appEvents, IGameAnalyticsSdk gameAnalytics, DataStorage storage, IAudio? audio = null)
    {
        this.log = log;
        this.haptics = haptics;
        this.cameraShake = cameraShake;
        this.appEvents = appEvents;
        this.gameAnalytics = gameAnalytics;
        this.storage = storage;
        this.audio = audio ?? new SilentAudio();
    }

    public ILog log { get; }

    public IHaptics haptics { get; }

    public ICameraShake cameraShake { get; }

    public IAppEventsSdk appEvents { get; }

    public IGameAnalyticsSdk gameAnalytics { get; }

    public DataStorage storage { get; }

    /// <summary>Sound; without one given, none.</summary>
    public IAudio audio { get; }

    /// <summary>Recording services over a storage folder, for tests and headless tools.</summary>
    public static EngineServices Recording(string dataDirectory) =>
        new(new RecordingLog(), new RecordingHaptics(), new RecordingCameraShake(), new RecordingAppEvents(), new RecordingGameAnalytics(), new DataStorage(dataDirectory), new RecordingAudio());
}
