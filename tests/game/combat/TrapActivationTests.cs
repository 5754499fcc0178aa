/*
 * Follows a trap from the hit on its button through its states: spikes go on, kill, off, while a
 * bridge goes straight to kill and collapses once. Chasm and Spikes build the trap, HitButton
 * sends the message an axe would send, and f.Run or RunSeconds moves time forward. The checks
 * right after HitButton see what the message did by itself; later ones see what animation, timers
 * and physics did. CanCross asks the navigation whether the bridge still joins the two banks.
 */
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Hatchet.Game.Combat;
using Hatchet.Game.Content.Levels;
using Hatchet.Game.Content.Prefabs;
using Hatchet.Game.Tests.Presentation;
using Hatchet.Platform.Core;
using Hatchet.Platform.Navigation;
using Hatchet.Platform.Physics;
using Xunit;

namespace Hatchet.Game.Tests.Combat;

public sealed class TrapActivationTests
{
    // Two banks with a 4 m chasm between them along z, and a bridge across it, its button on the near bank.
    private static (HazardFixture f, Traps bridge) Chasm()
    {
        // The fixture's own ground is left out, otherwise it would fill the chasm.
        var f = new HazardFixture(withGround: false);
        // Each bank is 10 deep, so the centres -5 and 9 give z -10 to 0 and 4 to 14. The bridge, 4
        // long at z 2, fills the gap between them.
        foreach (var z in new[] { -5f, 9f })
        {
            var bank = f.scene.Create("Bank");
            bank.transform.position = new Vector3(0f, -0.5f, z);
            bank.Add<BoxCollider>().size = new Vector3(6f, 1f, 10f);
            // Matches the collider, so what the navigation calls walkable is also solid.
            bank.Add<NavMeshSource>().Box(Vector3.Zero, new Vector3(6f, 1f, 10f));
        }
        var entry = new TrapEntry { kind = Traps.TrapTypes.bridge, position = new[] { 0f, 0f, 2f }, size = new[] { 2f, 0.15f, 4f }, button = new[] { 2f, 0f, -1f } };
        var root = TrapPrefab.Build(f.scene, entry);
        root.transform.position = new Vector3(0f, 0f, 2f);
        // Must come after the banks and the bridge are in place, since it builds the walkable
        // surface from them.
        f.engine.navigation.RebuildNow();
        return (f, root.Get<Traps>()!);
    }

    private static Traps Spikes(HazardFixture f)
    {
        var root = TrapPrefab.Build(f.scene, new TrapEntry { kind = Traps.TrapTypes.spikes, button = new[] { 2f, 0f, -1f } });
        return root.Get<Traps>()!;
    }

    private static SceneObject Trigger(Traps traps) =>
        traps.sceneObject.GetAllInChildren<BoxCollider>().Select(c => c.sceneObject).First(o => o.name == Traps.TRIGGER_NAME);

    private static void HitButton(Traps traps, SceneObject axe)
    {
        var trigger = Trigger(traps);
        // The message starts at the trigger and climbs to the Traps component above it. The hit
        // object has to be the trigger itself, which is how the trap tells its button from its
        // other parts.
        trigger.SendUpwards(nameof(Traps.HitByWeapon), new HitMessage { hitObject = trigger, lastBulletPosition = trigger.transform.position, axe = axe });
    }

    /// <summary>
    /// Runs from z -3 on the near bank to z 7 on the far one. Only whether a path exists matters,
    /// so the list of points is thrown away.
    /// </summary>
    private static bool CanCross(HazardFixture f) =>
        f.engine.navigation.CalculatePath(new Vector3(0f, 0f, -3f), new Vector3(0f, 0f, 7f), new List<Vector3>());

    [Fact]
    public void An_axe_on_the_button_sets_the_spikes_off_lights_the_button_and_drops_the_axe()
    {
        var f = new HazardFixture();
        var traps = Spikes(f);
        f.Run(2);
        var axe = f.Axe();
        HitButton(traps, axe);
        Assert.Equal(Traps.TrapState.on, traps.trapState);
        Assert.True(traps.buttonOn.activeSelf && !traps.buttonOff.activeSelf);
        // A body that is no longer kinematic is how these tests recognise a dropped axe.
        Assert.False(axe.Get<Rigidbody>()!.isKinematic);

        // The spikes need some frames to come out, so kill is reached later and not on the hit.
        // The 90 frames after that cover the retreat.
        f.Run(15);
        Assert.Equal(Traps.TrapState.kill, traps.trapState);
        f.Run(90);
        Assert.Equal(Traps.TrapState.off, traps.trapState);
        Assert.True(traps.buttonOff.activeSelf && !traps.buttonOn.activeSelf);
    }

    [Fact]
    public void A_hit_on_the_button_while_the_trap_is_on_or_killing_only_drops_the_axe()
    {
        var f = new HazardFixture();
        var traps = Spikes(f);
        f.Run(2);
        HitButton(traps, f.Axe());
        f.Run(3);
        var second = f.Axe();
        HitButton(traps, second);
        Assert.False(second.Get<Rigidbody>()!.isKinematic);
        Assert.Equal(Traps.TrapState.on, traps.trapState);
        // With the 3 frames above this makes 15 since the first hit, the same count as in the test
        // before. Kill arriving on schedule shows that the second hit did not restart the trap.
        f.Run(12);
        Assert.Equal(Traps.TrapState.kill, traps.trapState);
        var third = f.Axe();
        HitButton(traps, third);
        Assert.False(third.Get<Rigidbody>()!.isKinematic);
        Assert.Equal(Traps.TrapState.kill, traps.trapState);
    }

    [Fact]
    public void A_bridge_collapses_once_drops_its_pieces_out_of_the_navigation_and_kills_for_a_tenth_of_a_second()
    {
        var (f, bridge) = Chasm();
        var victim = f.Victim(new Vector3(0f, 0f, 2f));
        f.Run(3);
        Assert.True(CanCross(f));
        // Collected through their navigation sources while these still exist; the collapse removes
        // them, so the same search afterwards finds nothing.
        var planks = bridge.parts!.GetAllInChildren<NavMeshSource>().Select(s => s.sceneObject).Where(o => o.name == "Plank").ToArray();
        Assert.NotEmpty(planks);

        HitButton(bridge, f.Axe());
        // Unlike the spikes, the bridge skips the on state and kills from the moment of the hit.
        Assert.Equal(Traps.TrapState.kill, bridge.trapState);
        Assert.True(bridge.killZone.activeSelf);
        Assert.All(planks, p => Assert.False(p.Get<Rigidbody>()!.isKinematic));
        Assert.Empty(bridge.parts!.GetAllInChildren<NavMeshSource>());

        // Just past the tenth of a second for which the kill zone is active.
        f.engine.RunSeconds(0.12f);
        Assert.Equal(Traps.TrapState.off, bridge.trapState);
        Assert.False(bridge.killZone.activeSelf);
        // The zone strikes once per physics step, so the count depends on how the steps fall
        // within that tenth; a range allows for this.
        Assert.InRange(victim.weaponHits, 3, 6);
        Assert.All(planks, p => Assert.True(p.transform.position.Y < -0.02f, "the planks fall"));
        // Nobody calls RebuildNow this time: the navigation has to notice the lost planks by
        // itself within these frames.
        f.Run(5);
        Assert.False(CanCross(f));

        // Later hits only light the button for a second.
        var hits = victim.weaponHits;
        HitButton(bridge, f.Axe());
        Assert.Equal(Traps.TrapState.on, bridge.trapState);
        Assert.True(bridge.buttonOn.activeSelf);
        // 0.9 s is still on, and 0.15 s more makes 1.05 s, which is off. The two checks bracket
        // the one second.
        f.engine.RunSeconds(0.9f);
        Assert.Equal(Traps.TrapState.on, bridge.trapState);
        f.engine.RunSeconds(0.15f);
        Assert.Equal(Traps.TrapState.off, bridge.trapState);
        Assert.Equal(hits, victim.weaponHits);
    }

    [Fact]
    public void A_bridge_piece_without_a_body_gets_one_and_an_inactive_piece_is_left_alone()
    {
        var (f, bridge) = Chasm();
        // Has a collider but no Rigidbody, so the collapse must add one before this piece can
        // fall.
        var bare = f.scene.Create("Lantern", bridge.parts!);
        bare.transform.localPosition = new Vector3(0.9f, 0.5f, 0f);
        bare.Add<BoxCollider>().size = new Vector3(0.2f);
        var hidden = f.scene.Create("Spare plank", bridge.parts!);
        // An inactive child of the same node: the collapse must pass over it, which shows in its
        // still having no body.
        hidden.SetActive(false);
        f.Run(2);
        HitButton(bridge, f.Axe());
        Assert.False(bare.Get<Rigidbody>()!.isKinematic);
        Assert.Null(hidden.Get<Rigidbody>());
    }
}
