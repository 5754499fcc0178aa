using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Hatchet.Game.Combat;
using Hatchet.Game.Content.Levels;
using Hatchet.Game.Enemies;
using Hatchet.Game.Heroes;
using Xunit;

namespace Hatchet.Game.Tests.Content.Levels;

/// <summary>
/// The eleven built-in levels as a whole: every mechanism is used where it matters somewhere, and the levels get
/// harder. Catches an edit that quietly drops a mechanism or breaks the curve; the validator checks each file alone.
/// </summary>
public sealed class BuiltInLevelsTests
{
    private static readonly IReadOnlyList<LevelData> Levels = GameSetup.BuiltIn().levels;

    // The blast radius of a barrel, and how far behind the enemy a cover prop may stand in front of it, in metres.
    private const float Blast = 2f;
    private const float CoverReach = 3f;

    private static IEnumerable<(LevelData level, EnemyEntry enemy, Vector3 at, Vector3 stand, int stage)> Enemies() =>
        from level in Levels
        from s in Enumerable.Range(0, level.stages.Count)
        from enemy in level.stages[s].enemies
        select (level, enemy, LevelValidator.ToVector(enemy.position), LevelValidator.HeroStand(level, s + 1), s);

    public static TheoryData<string> Mechanisms => new()
    {
        "helmet of one hit", "helmet of two hits", "shield", "barrel beside a group", "spikes on an enemy's way",
        "bridge over a deep chasm", "breakable cover", "walk point", "jump followed by a walk point", "decoration in motion",
    };

    [Theory]
    [MemberData(nameof(Mechanisms))]
    public void Every_mechanism_is_used_somewhere(string mechanism)
    {
        var used = mechanism switch
        {
            "helmet of one hit" => Enemies().Any(e => e.enemy.helmet && e.enemy.helmetArmor == 1),
            "helmet of two hits" => Enemies().Any(e => e.enemy.helmet && e.enemy.helmetArmor == 2),
            "shield" => Enemies().Any(e => e.enemy.type == Enemy.EnemyType.shield),
            "barrel beside a group" => Levels.Any(l => l.barrels.Any(b => l.stages.Any(s =>
                s.enemies.Count(e => Distance2(e.position, b.position) <= Blast) >= 2))),
            // The enemy walks toward the hero, so the trap lies across the line from its start to the stand.
            "spikes on an enemy's way" => Enemies().Any(e => e.level.traps.Any(t => t.kind == Traps.TrapTypes.spikes && Crosses(t, e.at, e.stand))),
            "bridge over a deep chasm" => Enemies().Any(e => e.level.traps.Any(t => t.kind == Traps.TrapTypes.bridge && Crosses(t, e.at, e.stand) && DeepBelow(e.level, t))),
            "breakable cover" => Enemies().Any(e => e.level.props.Any(p => CoversFromTheHero(p, e.at, e.stand))),
            "walk point" => Levels.Any(l => l.waypoints.Any(w => w.type == LevelPoints.PoitnType.walk)),
            "jump followed by a walk point" => Levels.Any(l => l.waypoints.Zip(l.waypoints.Skip(1)).Any(p => p.First.type == LevelPoints.PoitnType.jump && p.Second.type == LevelPoints.PoitnType.walk)),
            "decoration in motion" => Levels.Count(l => l.decorations.Any(d => d.motion != null)) >= 3,
            _ => throw new ArgumentException(mechanism),
        };
        Assert.True(used, $"no built-in level uses a {mechanism}");
    }

    [Fact]
    public void Eleven_levels_of_two_to_five_stages_that_grow_harder()
    {
        Assert.Equal(11, Levels.Count);
        // A window checks --level against this count before it has read the levels.
        Assert.Equal(Levels.Count, LevelLoader.BuiltInCount());
        Assert.Equal(Levels.Count, Levels.Select(l => l.name).Distinct().Count());
        Assert.All(Levels, l => Assert.InRange(l.stages.Count, 2, 5));
        Assert.All(Levels, l => Assert.All(l.stages, s => Assert.InRange(s.enemies.Count, 1, 5)));

        // More enemies and more armour as the levels go on: never fewer than the level before, the last the most.
        var weight = Levels.Select(l => l.stages.Sum(s => s.enemies.Sum(Toughness))).ToList();
        for (var i = 1; i < weight.Count; i++) Assert.True(weight[i] >= weight[i - 1], $"{Levels[i].name} is easier than {Levels[i - 1].name}");
        Assert.Equal(weight.Max(), weight[^1]);
        Assert.Equal(5, Levels[^1].stages.Max(s => s.enemies.Count));
    }

    // Hits an enemy takes before it dies when every throw lands on the armour first; a fast one counts a little more.
    private static float Toughness(EnemyEntry e) =>
        (e.health ?? 3) + (e.helmet ? e.helmetArmor : 0) + (e.type == Enemy.EnemyType.shield ? e.shieldArmor : 0) + ((e.speed ?? 1f) > 1f ? 1f : 0f);

    private static float Distance2(float[] a, float[] b) => Vector2.Distance(new Vector2(a[0], a[2]), new Vector2(b[0], b[2]));

    private static Vector3 Local(Vector3 p, float[] centre, float rotationY) =>
        Vector3.Transform(p - LevelValidator.ToVector(centre), Quaternion.Inverse(Hatchet.Platform.Core.EulerMath.FromEuler(0f, rotationY, 0f)));

    private static bool Crosses(TrapEntry trap, Vector3 from, Vector3 to)
    {
        for (var i = 0; i <= 50; i++)
        {
            var local = Local(Vector3.Lerp(from, to, i / 50f), trap.position, trap.rotationY);
            if (MathF.Abs(local.X) <= trap.size[0] * 0.5f && MathF.Abs(local.Z) <= trap.size[2] * 0.5f) return true;
        }
        return false;
    }

    // Nothing to stand on within 3 m under the middle of the bridge: a body that drops from it falls to its death.
    private static bool DeepBelow(LevelData level, TrapEntry bridge)
    {
        var middle = LevelValidator.ToVector(bridge.position);
        return !level.ground.Any(g =>
        {
            var local = Local(middle, g.position, g.rotationY);
            return MathF.Abs(local.X) <= g.size[0] * 0.5f && MathF.Abs(local.Z) <= g.size[2] * 0.5f && local.Y > -0.1f && local.Y < 3f;
        });
    }

    // A prop shortly in front of the enemy, on the hero's line to its chest, tall enough to take a body shot.
    private static bool CoversFromTheHero(PropEntry prop, Vector3 enemy, Vector3 stand)
    {
        var (width, height, depth) = prop.kind switch { PropKind.crate => (0.9f, 0.9f, 0.9f), PropKind.fence => (2f, 1.1f, 0.2f), _ => (0.9f, 2.06f, 0.9f) };
        var eye = stand + new Vector3(0f, 1.4f, 0f);
        var chest = enemy + new Vector3(0f, 1.3f, 0f);
        for (var i = 0; i <= 100; i++)
        {
            var p = Vector3.Lerp(eye, chest, i / 100f);
            if (Vector3.Distance(p, chest) > CoverReach) continue;
            var local = Local(p, prop.position, prop.rotationY) / prop.scale;
            if (MathF.Abs(local.X) <= width * 0.5f && MathF.Abs(local.Z) <= depth * 0.5f && local.Y >= 0f && local.Y <= height) return true;
        }
        return false;
    }
}
