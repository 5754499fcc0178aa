using System.Collections.Generic;

namespace Hatchet.Game.Content.Levels;

/// <summary>
/// One level file as designers write it. Positions are [x, y, z] in metres; the hero starts at the origin facing
/// +Z; stage 1 is fought from the start position, and every later stage from a "stop" waypoint, in route order.
/// </summary>
public sealed class LevelData
{
    public string name { get; set; } = "";

    /// <summary>What the world beyond the level's own ground is.</summary>
    public Terrain terrain { get; set; } = Terrain.grass;

    /// <summary>Boxes the hero's route and the enemies stand on; walkable ones feed the navigation.</summary>
    public List<GroundEntry> ground { get; set; } = new();

    /// <summary>The route, in order: the children of "Waypoints".</summary>
    public List<WaypointEntry> waypoints { get; set; } = new();

    /// <summary>Stage 1 first; stage N+1 is fought at the N-th "stop" waypoint.</summary>
    public List<StageEntry> stages { get; set; } = new();

    public List<PropEntry> props { get; set; } = new();

    public List<BarrelEntry> barrels { get; set; } = new();

    public List<TrapEntry> traps { get; set; } = new();

    public List<DecorationEntry> decorations { get; set; } = new();

    public ChestEntry? chest { get; set; }
}
