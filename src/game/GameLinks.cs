namespace Hatchet.Game;

/// <summary>
/// The one road to the hero and the display: game code reaches them here, never through <c>Hero.hero</c> or
/// <c>UIManager.ui</c>, which only <see cref="GameCast"/>, the hero's own rig and chest, and the program read. The game
/// plays on <see cref="GameCast"/>; flow fixtures put small stand-ins here, so they run without the hero's physics
/// and the real display. Enemies are reached as <c>IStageEnemy</c> components.
/// </summary>
public static class GameLinks
{
    public static IHeroLink hero = GameCast.Instance;
    public static IScreensLink screens = GameCast.Instance;

    public static void UseGame()
    {
        hero = GameCast.Instance;
        screens = GameCast.Instance;
    }
}
