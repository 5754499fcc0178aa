namespace Hatchet.Game.Content.Levels;

/// <summary>The quiet sound bed under a level, named as level files write it.</summary>
public enum LevelAmbience
{
    /// <summary>Grass: a faint breeze and birds.</summary>
    birds,

    /// <summary>Snow and peaks: a cold wind in gusts.</summary>
    wind,

    /// <summary>Sand and canyons: a dry, hissing wind.</summary>
    desert,
}
