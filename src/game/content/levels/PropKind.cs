namespace Hatchet.Game.Content.Levels;

/// <summary>The breakable props a level can place, named as level files write them.</summary>
public enum PropKind
{
    crate,
    fence,
    statue,
}
