/*
 * Adds the range half of level validation: CheckRanges walks every list of a level and appends a
 * message to the shared problems list for each count, number or total beyond its limit. Count
 * judges list lengths, Place positions, Within single numbers, and Each passes the elements of an
 * array to Within. Nothing here throws or stops at the first problem. Wrong array lengths, missing
 * values and numbers under a floor of zero are passed over, because the other checks run by
 * Validate report them.
 */
using System;
using System.Collections.Generic;
using System.Linq;

namespace Hatchet.Game.Content.Levels;

/// <summary>
/// The bounds of every size, count, force and distance: what a real level needs, with room to spare. Values beyond
/// them pass every other check and then take the machine's memory (a spike field of a square kilometre, a million
/// decorations) or poison the physics (a push of 1e38) in the middle of play.
/// </summary>
public static partial class LevelValidator
{
    /// <summary>Farthest a position may lie from the origin along any axis, in metres.</summary>
    public const float MaxCoordinate = 1000f;

    /// <summary>
    /// Used on both sides of zero: a rotationY from -3600 to 3600 passes.
    /// </summary>
    public const float MaxAngle = 3600f;
    public const float MaxGroundSize = 500f;
    /// <summary>
    /// Bounds size[0] and size[2] of a trap alike; the summed floor area has its own limit,
    /// MaxTrapArea.
    /// </summary>
    public const float MaxTrapWidth = 20f;
    public const float MaxTrapHeight = 2f;
    public const float MaxPropScale = 5f;
    public const float MaxDecorationScale = 20f;
    public const float MaxBarrelRadius = 20f;
    public const float MaxBarrelPower = 10_000f;
    public const int MaxArmor = 100;
    public const int MaxHealth = 1000;
    public const int MaxCoinsPerEnemy = 50;
    public const float MaxSpeed = 20f;
    public const float MaxStopDistance = 50f;
    public const float MaxWaitTime = 600f;
    public const float MaxEnemyForce = 1000f;
    /// <summary>
    /// Limits each component of a motion's rotate and move in both directions, so -10 and 10 both
    /// pass.
    /// </summary>
    public const float MaxMotionWeight = 10f;
    public const float MaxRotationSpeed = 3600f;
    public const float MaxMoveDistance = 1000f;
    public const float MaxMovementSpeed = 100f;

    /// <summary>
    /// The count limits are inclusive: 500 ground boxes pass, 501 are reported.
    /// </summary>
    public const int MaxGround = 500;
    public const int MaxWaypoints = 200;
    public const int MaxStages = 50;
    /// <summary>
    /// Counted over all stages together, not per stage.
    /// </summary>
    public const int MaxEnemies = 200;
    public const int MaxProps = 300;
    public const int MaxBarrels = 100;
    public const int MaxTraps = 50;
    public const int MaxDecorations = 1000;

    /// <summary>Coins all the enemies of a level drop together, counting the enemy's default for those that set none.</summary>
    public const int MaxCoins = 1000;

    /// <summary>Floor all the traps of a level cover together, in square metres (a spike field grows a cone every 0.34 m).</summary>
    public const float MaxTrapArea = 800f;

    /// <summary>Coins an enemy drops when its entry sets none.</summary>
    private const int DefaultCoins = 4;

    /// <summary>
    /// Validate calls this after the layout checks and before the path check. CheckRoute returns
    /// early once the list holds any problem, so running this ahead of it would hide route mistakes
    /// behind a mere range error. A problem added here also keeps Validate from building navigation
    /// for an oversized level.
    /// </summary>
    private static void CheckRanges(LevelData level, List<string> problems)
    {
        Count(level.ground.Count, MaxGround, "ground", "boxes", problems);
        Count(level.waypoints.Count, MaxWaypoints, "waypoints", "points", problems);
        Count(level.stages.Count, MaxStages, "stages", "stages", problems);
        Count(level.stages.Sum(s => s.enemies.Count), MaxEnemies, "stages", "enemies in all", problems);
        Count(level.props.Count, MaxProps, "props", "props", problems);
        Count(level.barrels.Count, MaxBarrels, "barrels", "barrels", problems);
        Count(level.traps.Count, MaxTraps, "traps", "traps", problems);
        Count(level.decorations.Count, MaxDecorations, "decorations", "decorations", problems);

        for (var i = 0; i < level.ground.Count; i++)
        {
            var g = level.ground[i];
            Place(g.position, $"ground[{i}].position", problems);
            Within(g.rotationY, -MaxAngle, MaxAngle, $"ground[{i}].rotationY", problems);
            // A size of the wrong length or with an element at or below 0 is CheckGround's to
            // report; only elements above the limit or not finite are added here.
            Each(g.size, 0f, MaxGroundSize, $"ground[{i}].size", problems);
        }
        for (var i = 0; i < level.waypoints.Count; i++) Place(level.waypoints[i].position, $"waypoints[{i}].position", problems);

        // A long, since numberOfCoins may hold any int when it is added, even one already
        // reported, and two huge values would overflow an int.
        long coins = 0;
        for (var s = 0; s < level.stages.Count; s++)
        {
            for (var e = 0; e < level.stages[s].enemies.Count; e++)
            {
                var enemy = level.stages[s].enemies[e];
                var at = $"stages[{s}].enemies[{e}]";
                Place(enemy.position, at + ".position", problems);
                Within(enemy.rotationY, -MaxAngle, MaxAngle, at + ".rotationY", problems);
                Within(enemy.helmetArmor, 1, MaxArmor, at + ".helmetArmor", problems);
                Within(enemy.shieldArmor, 1, MaxArmor, at + ".shieldArmor", problems);
                // The optional fields are checked only when the entry sets them; null passes
                // without a message.
                if (enemy.health is { } health) Within(health, 1, MaxHealth, at + ".health", problems);
                if (enemy.numberOfCoins is { } n) Within(n, 0, MaxCoinsPerEnemy, at + ".numberOfCoins", problems);
                if (enemy.speed is { } speed) Within(speed, 0f, MaxSpeed, at + ".speed", problems);
                if (enemy.stopDistance is { } stop) Within(stop, 0f, MaxStopDistance, at + ".stopDistance", problems);
                if (enemy.waitTime is { } wait) Within(wait, 0f, MaxWaitTime, at + ".waitTime", problems);
                if (enemy.pullUp is { } pullUp) Within(pullUp, 0f, MaxEnemyForce, at + ".pullUp", problems);
                if (enemy.push is { } push) Within(push, 0f, MaxEnemyForce, at + ".push", problems);
                // A negative count adds 0, so it can't offset the coins of other enemies. With the
                // default of 4, 200 enemies drop 800 coins and pass; 21 enemies of 50 coins make
                // 1050 and are reported.
                coins += Math.Max(0, enemy.numberOfCoins ?? DefaultCoins);
            }
        }
        if (coins > MaxCoins) problems.Add($"stages: the enemies drop {coins} coins in all; a level holds at most {MaxCoins}");

        for (var i = 0; i < level.props.Count; i++)
        {
            var p = level.props[i];
            Place(p.position, $"props[{i}].position", problems);
            Within(p.rotationY, -MaxAngle, MaxAngle, $"props[{i}].rotationY", problems);
            Within(p.scale, 0f, MaxPropScale, $"props[{i}].scale", problems);
        }
        for (var i = 0; i < level.barrels.Count; i++)
        {
            var b = level.barrels[i];
            Place(b.position, $"barrels[{i}].position", problems);
            Within(b.radius, 0f, MaxBarrelRadius, $"barrels[{i}].radius", problems);
            Within(b.power, 0f, MaxBarrelPower, $"barrels[{i}].power", problems);
        }
        var trapArea = 0.0;
        for (var i = 0; i < level.traps.Count; i++)
        {
            var t = level.traps[i];
            Place(t.position, $"traps[{i}].position", problems);
            Place(t.button, $"traps[{i}].button", problems);
            Within(t.rotationY, -MaxAngle, MaxAngle, $"traps[{i}].rotationY", problems);
            // Any other length is reported by CheckHazardsAndLooks, and such a trap adds nothing
            // to the total area.
            if (t.size is { Length: 3 } size)
            {
                Within(size[0], 0f, MaxTrapWidth, $"traps[{i}].size[0]", problems);
                Within(size[1], 0f, MaxTrapHeight, $"traps[{i}].size[1]", problems);
                Within(size[2], 0f, MaxTrapWidth, $"traps[{i}].size[2]", problems);
                // One NaN would turn the whole sum into NaN, and the comparison with MaxTrapArea
                // would then be false for every trap. The product is taken in double so that huge
                // sizes don't overflow to infinity. Two traps of 20 by 20 reach exactly 800 and
                // pass; any further floor is reported.
                if (float.IsFinite(size[0]) && float.IsFinite(size[2])) trapArea += Math.Abs((double)size[0] * size[2]);
            }
        }
        if (trapArea > MaxTrapArea) problems.Add($"traps: {trapArea:0} m² of trap floor in all; a level holds at most {MaxTrapArea:0} m²");
        for (var i = 0; i < level.decorations.Count; i++)
        {
            var d = level.decorations[i];
            var at = $"decorations[{i}]";
            Place(d.position, at + ".position", problems);
            Within(d.rotationY, -MaxAngle, MaxAngle, at + ".rotationY", problems);
            Within(d.scale, 0f, MaxDecorationScale, at + ".scale", problems);
            // Must stay the last block of the loop, as a decoration without motion skips the rest
            // of the body.
            if (d.motion is not { } m) continue;
            Each(m.rotate, -MaxMotionWeight, MaxMotionWeight, at + ".motion.rotate", problems);
            Each(m.move, -MaxMotionWeight, MaxMotionWeight, at + ".motion.move", problems);
            Within(m.rotationSpeed, 0f, MaxRotationSpeed, at + ".motion.rotationSpeed", problems);
            Within(m.moveDistance, 0f, MaxMoveDistance, at + ".motion.moveDistance", problems);
            Within(m.movementSpeed, 0f, MaxMovementSpeed, at + ".motion.movementSpeed", problems);
        }
        // A missing chest is reported by Validate itself.
        if (level.chest is { } chest)
        {
            Place(chest.position, "chest.position", problems);
            Within(chest.rotationY, -MaxAngle, MaxAngle, "chest.rotationY", problems);
        }
    }

    private static void Count(int count, int max, string at, string what, List<string> problems)
    {
        if (count > max) problems.Add($"{at}: {count} {what}; a level holds at most {max}");
    }

    /// <summary>A position within the world; one that is not a point at all is reported by the layout checks.</summary>
    private static void Place(float[]? p, string at, List<string> problems)
    {
        // Guards Format below too, which reads three elements.
        if (p is not { Length: 3 } || !p.All(float.IsFinite)) return;
        if (p.Any(v => MathF.Abs(v) > MaxCoordinate)) problems.Add($"{at}: {Format(p)} lies outside the world (each coordinate within ±{MaxCoordinate:0} m)");
    }

    /// <summary>Values at or below zero where zero is the floor are left to the layout checks, which word them better.</summary>
    private static void Within(float value, float min, float max, string at, List<string> problems)
    {
        // Tested first because NaN fails every comparison and would slip through the range test.
        // For a minimum of 0, a value of -2 adds nothing here, while a rotationY of -3601 is
        // reported against its minimum of -3600.
        if (!float.IsFinite(value)) problems.Add($"{at}: must be a number");
        else if (value > max || (value < min && min != 0f)) problems.Add($"{at}: {value:G6} is out of range ({min:G6} to {max:G6})");
    }

    /// <summary>
    /// A minimum of 0 or 1 is not enforced here: numberOfCoins of -1 is left to CheckStages, which
    /// says "must be 0 or more".
    /// </summary>
    private static void Within(int value, int min, int max, string at, List<string> problems)
    {
        if (value > max || (value < min && min > 1)) problems.Add($"{at}: {value} is out of range ({min} to {max})");
    }

    /// <summary>
    /// Null is accepted because a motion may leave out rotate or move. The index goes into the
    /// message, as in "ground[2].size[0]".
    /// </summary>
    private static void Each(float[]? values, float min, float max, string at, List<string> problems)
    {
        if (values == null) return;
        for (var i = 0; i < values.Length; i++) Within(values[i], min, max, $"{at}[{i}]", problems);
    }
}
