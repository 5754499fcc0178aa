using System;
using Hatchet.Game.Enemies;
using Hatchet.Game.Presentation;
using Hatchet.Platform.Core;
using Hatchet.Platform.Rendering;

namespace Hatchet.Game.Combat;

/// <summary>What an axe sounds like on what it struck: a helmet rings, a body thuds, stone cracks, wood knocks, earth gives.</summary>
public static class HitSurface
{
    /// <summary>The cue of a hit on <paramref name="struck"/>; <paramref name="deflected"/> is a worn helmet turning the axe.</summary>
    public static string CueOf(SceneObject struck, bool deflected)
    {
        // Armour is a helmet on a head or a plank shield.
        if (deflected) return Cues.HitHelmet;
        if (struck.Get<Armor>() != null) return struck.transform.parent?.sceneObject.Get<Head>()?.helmet == struck ? Cues.HitHelmet : Cues.HitWood;
        if (struck.GetInParent<IStageEnemy>() != null) return Cues.HitFlesh;
        for (var node = struck.transform; node != null; node = node.parent)
        {
            switch (node.sceneObject.name)
            {
                case "Statue" or "Rock" or "Crystal": return Cues.HitStone;
                case "Crate" or "Fence" or "Tree" or "Pine" or "Windmill" or "Bridge" or "TreasureChestPrefab": return Cues.HitWood;
            }
        }
        return struck.Get<MeshRenderer>()?.sharedMaterial is { } material ? OfGround(material) : Cues.HitWood;
    }

    // Ground materials are named after their palette colour or their "#rrggbb"; a grey colour of its own is rock.
    private static string OfGround(Material material)
    {
        switch (material.name)
        {
            case "Ground stone": return Cues.HitStone;
            case "Ground wood": return Cues.HitWood;
            case "Ground grass" or "Ground dirt" or "Ground sand" or "Ground snow": return Cues.HitEarth;
        }
        if (!material.name.StartsWith("Ground #", StringComparison.Ordinal)) return Cues.HitWood;
        var c = material.color;
        var max = MathF.Max(c.r, MathF.Max(c.g, c.b));
        var min = MathF.Min(c.r, MathF.Min(c.g, c.b));
        return max - min < 0.2f * max ? Cues.HitStone : Cues.HitEarth;
    }
}
