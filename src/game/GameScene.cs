using Hatchet.Platform.Core;

namespace Hatchet.Game;

/// <summary>Builds the first scene of the game: what a start and a restart load.</summary>
public static class GameScene
{
    public static void Build(Scene scene)
    {
        scene.Create("Game");
    }
}
