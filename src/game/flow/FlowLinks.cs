namespace Hatchet.Game.Flow;

/// <summary>
/// The hero, the display and the enemies as the flow reaches them. The game plays on <see cref="GameCast"/>;
/// tests of the flow alone put small stand-ins here, so they run without the hero's and enemies' physics.
/// </summary>
public static class FlowLinks
{
    public static IFlowHero hero = GameCast.Instance;
    public static IFlowScreens screens = GameCast.Instance;
    public static IFlowEnemies enemies = GameCast.Instance;

    public static void UseGame()
    {
        hero = GameCast.Instance;
        screens = GameCast.Instance;
        enemies = GameCast.Instance;
    }
}
