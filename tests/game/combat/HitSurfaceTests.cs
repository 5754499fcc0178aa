/*
 * Checks which sound cue HitSurface.CueOf gives for the objects an axe can strike. The test builds
 * a level with LevelBuilder and an armoured enemy with EnemyPrefab, then passes their objects
 * straight to CueOf, so no axe is thrown. Level objects are found by child index or by an
 * ancestor's name, enemy parts through the Enemy component.
 */
using System.Collections.Generic;
using System.Linq;
using Hatchet.Game.Combat;
using Hatchet.Game.Content.Levels;
using Hatchet.Game.Content.Prefabs;
using Hatchet.Game.Enemies;
using Hatchet.Game.Presentation;
using Hatchet.Platform.Core;
using Hatchet.Platform.Physics;
using Xunit;

namespace Hatchet.Game.Tests.Combat;

/// <summary>What each surface of a built level sounds like under the axe.</summary>
public sealed class HitSurfaceTests
{
    [Fact]
    public void Ground_props_scenery_and_enemies_each_sound_as_what_they_are_made_of()
    {
        var f = new HazardFixture(withGround: false);
        // Registered before EnemyPrefab.Build, which makes the enemy further down.
        EnemyContent.Register(f.engine.resources);
        // The last two are hex colours instead of names: the greyish one is expected to sound as
        // stone, the brown one as earth.
        var colours = new[] { "stone", "wood", "grass", "dirt", "sand", "snow", "#8d8f9e", "#7a3f27" };
        var level = new LevelData
        {
            ground = colours.Select((c, i) => new GroundEntry { color = c, position = new[] { i * 10f, 0f, 0f }, size = new[] { 4f, 1f, 4f } }).ToList(),
            props = new List<PropEntry> { new() { kind = PropKind.statue }, new() { kind = PropKind.crate, position = new[] { 3f, 0f, 0f } } },
            decorations = new List<DecorationEntry> { new() { kind = DecorationKind.rock }, new() { kind = DecorationKind.tree, position = new[] { 3f, 0f, 3f } } },
        };
        var root = LevelBuilder.Build(f.scene, level);
        var enemy = EnemyPrefab.Build(f.scene, new EnemyEntry { type = Enemy.EnemyType.shield, helmet = true }, 1).Get<Enemy>()!;

        // Relies on the builder adding ground blocks in entry order, so child i has colour i.
        string Ground(int i) => HitSurface.CueOf(root.transform.Find("Ground")!.GetChild(i).sceneObject, deflected: false);
        // Takes the first collider at or below an object of that name, because the collider may
        // sit deeper than the named object.
        string Under(string name) => HitSurface.CueOf(root.GetAllInChildren<Collider>().First(c => HasAncestor(c.sceneObject, name)).sceneObject, deflected: false);

        Assert.Equal(new[] { Cues.HitStone, Cues.HitWood, Cues.HitEarth, Cues.HitEarth, Cues.HitEarth, Cues.HitEarth, Cues.HitStone, Cues.HitEarth }, colours.Select((_, i) => Ground(i)));
        Assert.Equal((Cues.HitStone, Cues.HitWood), (Under("Statue"), Under("Crate")));
        Assert.Equal((Cues.HitStone, Cues.HitWood), (Under("Rock"), Under("Tree")));

        Assert.Equal(Cues.HitFlesh, HitSurface.CueOf(enemy.body, deflected: false));
        Assert.Equal(Cues.HitHelmet, HitSurface.CueOf(enemy.helm!, deflected: false));
        // The head itself gives the helmet sound when the hit was deflected.
        Assert.Equal(Cues.HitHelmet, HitSurface.CueOf(enemy.head, deflected: true));
        // The helmet is Armor too, so it is excluded; Single then fails unless the shield is the
        // one piece left.
        var shield = enemy.sceneObject.GetAllInChildren<Armor>().Single(a => a.sceneObject != enemy.helm).sceneObject;
        Assert.Equal(Cues.HitWood, HitSurface.CueOf(shield, deflected: false));
    }

    private static bool HasAncestor(SceneObject o, string name)
    {
        // The walk starts at the object itself, so an object counts as its own ancestor. It ends
        // at the scene's top level, where parent is null.
        for (var t = o.transform; t != null; t = t.parent)
        {
            if (t.sceneObject.name == name) return true;
        }
        return false;
    }
}
