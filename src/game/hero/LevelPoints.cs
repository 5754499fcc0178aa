using Hatchet.Platform;

namespace Hatchet.Game.Heroes;

/// <summary>A waypoint of the hero's route and what he does on reaching it.</summary>
public sealed class LevelPoints : Behaviour
{
    public enum PoitnType
    {
        jump = 0,
        stop = 1,
        walk = 2,
    }

    /// <summary>Colour of the marker in a level editor's view; no effect on play.</summary>
    public enum GizmoColor
    {
        red = 0,
        green = 1,
        yellow = 2,
    }

    public PoitnType type = PoitnType.jump;
    public GizmoColor gizmoColor = GizmoColor.red;
    public float alpha = 0.5f;
}
