/*
 * Each Initialize call adds one to a counter, so a repeated initialisation shows as 2.
 */
namespace Hatchet.Platform.Services;

/// <summary>Counts initialisations.</summary>
public sealed class RecordingGameAnalytics : IGameAnalyticsSdk
{
    public int initializeCount { get; private set; }

    public void Initialize() => initializeCount++;
}
