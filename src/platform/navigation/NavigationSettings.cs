using System;

namespace Hatchet.Platform.Navigation;

/// <summary>
/// The agent the grid is built for and the voxel sizes, in metres and degrees. A rebuild copies these at the
/// moment of the request, so changing them affects the next request only.
/// </summary>
public sealed class NavigationSettings
{
    public float agentRadius { get; set; } = 0.35f;

    /// <summary>Head room an agent needs; a gap exactly this high still counts as passable.</summary>
    public float agentHeight { get; set; } = 1.8f;

    /// <summary>Highest step an agent walks up or down.</summary>
    public float maxClimb { get; set; } = 0.4f;

    /// <summary>Steepest walkable surface, degrees from horizontal.</summary>
    public float maxSlope { get; set; } = 45f;

    // Half the agent radius: erosion is then exactly two cells (0.35 m) and a door 1.25 m wide always stays
    // open, while the build stays faster than at 0.15, which erodes three cells and needs 1.35 m.
    public float cellSize { get; set; } = 0.175f;

    public float cellHeight { get; set; } = 0.05f;

    /// <summary>Walkable patches smaller than this many square metres are dropped (crate tops, ledges).</summary>
    public float minIslandArea { get; set; } = 0.5f;

    /// <summary>Longest side of a merged rectangle, in cells; shorter sides give the path planner better portals.</summary>
    public int maxRectangleCells { get; set; } = 24;

    public NavigationSettings Clone() => (NavigationSettings)MemberwiseClone();

    /// <summary>The first setting that cannot build a grid, or null when all can.</summary>
    internal string? Problem()
    {
        if (!(cellSize >= 0.02f && cellSize <= 5f)) return $"cellSize {cellSize} is outside 0.02 to 5";
        if (!(cellHeight >= 0.005f && cellHeight <= 1f)) return $"cellHeight {cellHeight} is outside 0.005 to 1";
        if (!(agentRadius >= 0f && agentRadius <= 10f)) return $"agentRadius {agentRadius} is outside 0 to 10";
        if (!(agentHeight > 0f && agentHeight <= 20f)) return $"agentHeight {agentHeight} is outside 0 to 20";
        if (!(maxClimb >= 0f && maxClimb <= agentHeight)) return $"maxClimb {maxClimb} is outside 0 to agentHeight";
        if (!(maxSlope >= 0f && maxSlope < 90f)) return $"maxSlope {maxSlope} is outside 0 to 90";
        if (!(minIslandArea >= 0f) || float.IsInfinity(minIslandArea)) return $"minIslandArea {minIslandArea} is not a non-negative area";
        if (maxRectangleCells < 1) return $"maxRectangleCells {maxRectangleCells} is below 1";
        return null;
    }

    /// <summary>Voxel counts derived from the metric values.</summary>
    internal int heightCells => Math.Max(1, (int)MathF.Ceiling(agentHeight / cellHeight - 1e-4f));

    internal int climbCells => (int)MathF.Floor(maxClimb / cellHeight + 1e-4f);

    internal int radiusCells => (int)MathF.Ceiling(agentRadius / cellSize - 1e-4f);
}
