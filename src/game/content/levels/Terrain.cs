namespace Hatchet.Game.Content.Levels;

/// <summary>What the world beyond a level's own ground is, named as level files write it.</summary>
public enum Terrain
{
    grass,
    snow,
    sand,
}
