using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using Hatchet.Game.Content.Art;
using Hatchet.Game.Content.Prefabs;
using Hatchet.Game.Heroes;
using Hatchet.Platform;
using Hatchet.Platform.Core;
using Hatchet.Platform.Navigation;
using Hatchet.Platform.Services;

namespace Hatchet.Game.Content.Levels;

/// <summary>
/// Checks what a level means, after its shape is known to be right: the route can be followed, every stage has its
/// stop point and enemies, every enemy stands on walkable ground and can walk to where the hero fights its stage.
/// Each problem reads "path.to.field: what is wrong".
/// </summary>
public static partial class LevelValidator
{
    /// <summary>How far above or below a walkable top an enemy may be placed and still count as standing on it, in metres.</summary>
    public const float StandTolerance = 0.5f;

    /// <summary>
    /// Every problem of a level. <paramref name="checkPaths"/> also builds its navigation to check that every enemy
    /// can walk to the hero; the built-in levels pass that in the test suite, so a start skips it for them.
    /// <paramref name="unknownNames"/> are the kinds and types the file named wrongly; the checks that need those
    /// values to be right are skipped when there are any.
    /// </summary>
    public static List<string> Validate(LevelData level, bool checkPaths = true, IReadOnlyList<string>? unknownNames = null)
    {
        var problems = new List<string>(unknownNames ?? []);
        CheckGround(level, problems);
        CheckRoute(level, problems);
        CheckStages(level, problems);
        CheckHazardsAndLooks(level, problems);
        CheckRanges(level, problems);
        if (level.chest == null) problems.Add("chest: missing; the route ends at the treasure chest");
        else Point(level.chest.position, "chest.position", problems);
        // Walking needs a sound layout; on a broken one it would only repeat the problems above.
        if (problems.Count == 0 && checkPaths) CheckEnemiesReachTheHero(level, problems);
        return problems;
    }

    /// <summary>Where the hero stands while stage <paramref name="stage"/> (from 1) is fought: the start, then the stop points in order.</summary>
    public static Vector3 HeroStand(LevelData level, int stage)
    {
        if (stage <= 1) return Vector3.Zero;
        var stops = level.waypoints.Where(w => w.type == LevelPoints.PoitnType.stop).ToList();
        return ToVector(stops[stage - 2].position);
    }

    public static Vector3 ToVector(float[] p) => new(p[0], p[1], p[2]);

    private static void CheckGround(LevelData level, List<string> problems)
    {
        if (!level.ground.Any(g => g.walkable)) problems.Add("ground: needs at least one walkable box");
        for (var i = 0; i < level.ground.Count; i++)
        {
            var g = level.ground[i];
            var at = $"ground[{i}]";
            Point(g.position, at + ".position", problems);
            if (g.size is not { Length: 3 } || g.size.Any(v => !(v > 0f))) problems.Add($"{at}.size: must be [width, height, depth], each above 0");
            if (!GroundPalette.IsColor(g.color))
            {
                problems.Add($"{at}.color: \"{g.color}\" is neither a ground colour ({string.Join(", ", GroundPalette.Colors.Keys)}) nor \"#rrggbb\"");
            }
        }
    }

    private static void CheckRoute(LevelData level, List<string> problems)
    {
        var points = level.waypoints;
        if (points.Count == 0) problems.Add("waypoints: needs at least one point");
        for (var i = 0; i < points.Count; i++)
        {
            var w = points[i];
            var at = $"waypoints[{i}]";
            Point(w.position, at + ".position", problems);
        }
        if (problems.Count > 0) return;

        for (var i = 0; i < points.Count; i++)
        {
            // A walking arrival does not start a stage: the hero would stand on the point for good.
            if (points[i].type == LevelPoints.PoitnType.stop && (i == 0 || points[i - 1].type != LevelPoints.PoitnType.jump))
            {
                var before = i == 0 ? "the walk from the start" : $"waypoints[{i - 1}] is \"{points[i - 1].type}\"";
                problems.Add($"waypoints[{i}].type: a stop point must be landed on by a jump from the point before it ({before})");
            }
            if (points[i].type == LevelPoints.PoitnType.jump && i + 1 < points.Count && points[i + 1].type != LevelPoints.PoitnType.walk)
            {
                var d = ToVector(points[i + 1].position) - ToVector(points[i].position);
                if (new Vector2(d.X, d.Z).Length() < 0.5f) problems.Add($"waypoints[{i + 1}].position: a jump needs at least 0.5 m of horizontal distance from waypoints[{i}]");
            }
        }

        var stops = points.Select((w, i) => (w, i)).Where(p => p.w.type == LevelPoints.PoitnType.stop).Select(p => p.i).ToList();
        var needed = Math.Max(0, level.stages.Count - 1);
        if (stops.Count != needed)
        {
            problems.Add($"waypoints: {level.stages.Count} stages need {needed} stop points (stage 1 is fought from the start), found {stops.Count}");
        }
        else if (stops.Count > 0 && stops[^1] != points.Count - 1)
        {
            problems.Add($"waypoints[{stops[^1] + 1}]: never reached; after the last stage the hero walks straight to the chest");
        }
    }

    private static void CheckStages(LevelData level, List<string> problems)
    {
        if (level.stages.Count == 0) problems.Add("stages: needs at least one stage");
        var walkable = level.ground.Where(g => g.walkable && g.size is { Length: 3 } && g.position is { Length: 3 }).ToList();
        for (var s = 0; s < level.stages.Count; s++)
        {
            var enemies = level.stages[s].enemies;
            if (enemies.Count == 0) problems.Add($"stages[{s}].enemies: a stage needs at least one enemy");
            for (var e = 0; e < enemies.Count; e++)
            {
                var enemy = enemies[e];
                var at = $"stages[{s}].enemies[{e}]";
                if (Point(enemy.position, at + ".position", problems) && !walkable.Any(g => StandsOn(enemy.position, g)))
                {
                    problems.Add($"{at}.position: must stand on walkable ground; no walkable box has its top under {Format(enemy.position)}");
                }
                if (enemy.helmetArmor < 1) problems.Add($"{at}.helmetArmor: must be 1 or more");
                if (enemy.shieldArmor < 1) problems.Add($"{at}.shieldArmor: must be 1 or more");
                if (enemy.health is < 1) problems.Add($"{at}.health: must be 1 or more");
                if (enemy.numberOfCoins is < 0) problems.Add($"{at}.numberOfCoins: must be 0 or more");
                Positive(enemy.speed, at + ".speed", problems);
                Positive(enemy.stopDistance, at + ".stopDistance", problems);
                NotNegative(enemy.waitTime, at + ".waitTime", problems);
                NotNegative(enemy.pullUp, at + ".pullUp", problems);
                NotNegative(enemy.push, at + ".push", problems);
            }
        }
    }

    private static void CheckHazardsAndLooks(LevelData level, List<string> problems)
    {
        for (var i = 0; i < level.props.Count; i++)
        {
            var p = level.props[i];
            Point(p.position, $"props[{i}].position", problems);
            Positive(p.scale, $"props[{i}].scale", problems);
        }
        for (var i = 0; i < level.barrels.Count; i++)
        {
            var b = level.barrels[i];
            Point(b.position, $"barrels[{i}].position", problems);
            Positive(b.radius, $"barrels[{i}].radius", problems);
            Positive(b.power, $"barrels[{i}].power", problems);
        }
        for (var i = 0; i < level.traps.Count; i++)
        {
            var t = level.traps[i];
            Point(t.position, $"traps[{i}].position", problems);
            Point(t.button, $"traps[{i}].button", problems);
            if (t.size is not { Length: 3 } || t.size.Any(v => !(v > 0f))) problems.Add($"traps[{i}].size: must be [width, height, depth], each above 0");
        }
        for (var i = 0; i < level.decorations.Count; i++)
        {
            var d = level.decorations[i];
            var at = $"decorations[{i}]";
            Point(d.position, at + ".position", problems);
            Positive(d.scale, at + ".scale", problems);
            if (d.motion is not { } m) continue;
            if (m.rotate != null) Point(m.rotate, at + ".motion.rotate", problems);
            if (m.move != null) Point(m.move, at + ".motion.move", problems);
            NotNegative(m.rotationSpeed, at + ".motion.rotationSpeed", problems);
            NotNegative(m.moveDistance, at + ".motion.moveDistance", problems);
            NotNegative(m.movementSpeed, at + ".motion.movementSpeed", problems);
        }
    }

    /// <summary>Builds the walkable geometry in a scratch engine and asks the navigation for every enemy's path to the hero.</summary>
    private static void CheckEnemiesReachTheHero(LevelData level, List<string> problems)
    {
        var engine = new Engine(EngineServices.Recording(Path.GetTempPath()));
        engine.LoadFirstScene(scene => LevelBuilder.BuildWalkable(scene, level));
        if (!engine.navigation.RebuildNow())
        {
            problems.Add($"ground: the navigation could not be built ({engine.navigation.lastBuildError})");
            return;
        }
        var corners = new List<Vector3>();
        for (var s = 0; s < level.stages.Count; s++)
        {
            var stand = HeroStand(level, s + 1);
            var where = s == 0 ? "the start" : "its stop point";
            for (var e = 0; e < level.stages[s].enemies.Count; e++)
            {
                var from = ToVector(level.stages[s].enemies[e].position);
                var status = engine.navigation.FindPath(from, stand, corners);
                if (status != NavigationSystem.PathStatus.Complete)
                {
                    var why = status == NavigationSystem.PathStatus.None ? "stands off the walkable area" : "has no walkable way";
                    problems.Add($"stages[{s}].enemies[{e}].position: {why} to the hero at {where} {Format(stand)}");
                }
            }
        }
    }

    private static bool StandsOn(float[] p, GroundEntry g)
    {
        // The box turned about its own centre; its position is the centre of its top face.
        var local = Vector3.Transform(ToVector(p) - ToVector(g.position), Quaternion.Inverse(EulerMath.FromEuler(0f, g.rotationY, 0f)));
        return MathF.Abs(local.X) <= g.size[0] * 0.5f && MathF.Abs(local.Z) <= g.size[2] * 0.5f && MathF.Abs(local.Y) <= StandTolerance;
    }

    private static bool Point(float[]? p, string at, List<string> problems)
    {
        if (p is { Length: 3 } && p.All(float.IsFinite)) return true;
        problems.Add($"{at}: must be [x, y, z]");
        return false;
    }

    private static void Positive(float? value, string at, List<string> problems)
    {
        if (value is { } v && !(v > 0f)) problems.Add($"{at}: must be above 0");
    }

    private static void NotNegative(float? value, string at, List<string> problems)
    {
        if (value is { } v && !(v >= 0f)) problems.Add($"{at}: must be 0 or more");
    }

    private static string Format(float[] p) => $"[{p[0]:0.##}, {p[1]:0.##}, {p[2]:0.##}]";

    private static string Format(Vector3 p) => $"[{p.X:0.##}, {p.Y:0.##}, {p.Z:0.##}]";
}
