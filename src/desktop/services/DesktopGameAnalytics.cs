using System;
using System.IO;
using Hatchet.Platform.Services;
using Hatchet.Platform.Storage;

namespace Hatchet.Desktop.Services;

/// <summary>The game-analytics SDK on the desktop: the game only initialises it, and each initialisation is noted in its own log.</summary>
public sealed class DesktopGameAnalytics : IGameAnalyticsSdk
{
    public const string FileName = "game-analytics.jsonl";

    private readonly DataStorage storage;

    public DesktopGameAnalytics(DataStorage storage) => this.storage = storage;

    public int initializeCount { get; private set; }

    public void Initialize()
    {
        initializeCount++;
        try
        {
            storage.AppendLine(FileName, "{\"event\":\"initialize\"}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An analytics service never stops the game.
        }
    }
}
