namespace Hatchet.Game.Content.Levels;

/// <summary>The scenery a level can place, named as level files write them.</summary>
public enum DecorationKind
{
    tree,
    pine,
    rock,
    bush,
    flag,
    windmill,
    crystal,
    cloud,
}
