namespace Hatchet.Platform.Services;

/// <summary>The game-analytics SDK; the game only initialises it.</summary>
public interface IGameAnalyticsSdk
{
    void Initialize();
}
