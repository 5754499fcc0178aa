using System.Collections.Generic;
using Hatchet.Game.Content.Levels;
using Hatchet.Game.Heroes;
using Xunit;
using static Hatchet.Game.Heroes.Hero;

namespace Hatchet.Game.Tests.Simulation;

/// <summary>The real game on one small level written in the test, started and waiting for the first tap.</summary>
public static class LevelPlay
{
    /// <summary>A block of ground whose top is at height 0 around the point.</summary>
    public static GroundEntry Ground(float x, float z, float width, float depth) =>
        new() { position = new[] { x, 0f, z }, size = new[] { width, 1f, depth } };

    /// <summary>Builds the game on the level (named, with a far chest unless it has its own) and runs until the hero stands ready.</summary>
    public static Sim Play(LevelData level)
    {
        level.name ??= "Fixture";
        level.chest ??= new ChestEntry { position = new[] { 0f, 0f, 40f } };
        var setup = new GameSetup { levels = new List<LevelData> { level }, schemes = GameSetup.BuiltIn().schemes };
        var sim = new Sim(scene => GameScene.Build(scene, setup));
        Assert.True(sim.RunUntil(() => Hero.hero?.heroState == HeroState.shoot, 3f));
        // The load's navigation build lands a frame or two later.
        sim.Frame(5);
        return sim;
    }
}
