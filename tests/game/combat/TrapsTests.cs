/*
 * Checks the trap's kill volume, what it strikes and what it ignores, and where its button stands.
 * Most tests skip the button and call KillByTrap and TrapIsOff directly, or fire the Animator
 * trigger, so the killing stage is tested alone. While in the kill state the trap sends
 * HitByWeapon to things in its volume, using the same message as an axe but with itself as the
 * axe. Victims count those messages; props and barrels react as they do to a real hit.
 */
using System.Linq;
using System.Numerics;
using Hatchet.Game.Combat;
using Hatchet.Game.Content.Levels;
using Hatchet.Game.Content.Prefabs;
using Hatchet.Game.Flow;
using Hatchet.Platform.Animation;
using Hatchet.Platform.Core;
using Hatchet.Platform.Physics;
using Xunit;

namespace Hatchet.Game.Tests.Combat;

public sealed class TrapsTests
{
    /// <summary>
    /// The button is placed 2 to the side and 1 in front of the trap wherever the trap stands, so
    /// two traps in one scene keep separate buttons.
    /// </summary>
    private static Traps Spikes(HazardFixture f, float x = 0f, float z = 0f)
    {
        var root = TrapPrefab.Build(f.scene, new TrapEntry { kind = Traps.TrapTypes.spikes, position = new[] { x, 0f, z }, button = new[] { x + 2f, 0f, z - 1f } });
        root.transform.position = new Vector3(x, 0f, z);
        return root.Get<Traps>()!;
    }

    private static SceneObject Trigger(Traps traps) => traps.sceneObject.GetAllInChildren<BoxCollider>().Select(c => c.sceneObject).First(o => o.name == Traps.TRIGGER_NAME);

    [Fact]
    public void The_kill_zone_is_hidden_from_the_first_frame_and_the_button_shows_off()
    {
        var f = new HazardFixture();
        var traps = Spikes(f);
        // Switched on by hand first; finding it off a frame later proves that the trap hides it
        // and does not rely on how it was built.
        traps.killZone.SetActive(true);
        f.Run(1);
        Assert.False(traps.killZone.activeSelf);
        Assert.True(traps.buttonOff.activeSelf);
        Assert.False(traps.buttonOn.activeSelf);
        Assert.Equal(Traps.TrapState.off, traps.trapState);
    }

    [Fact]
    public void Hits_on_other_parts_of_the_trap_and_messages_without_an_axe_change_nothing()
    {
        var f = new HazardFixture();
        var traps = Spikes(f);
        f.Run(1);
        var plate = traps.sceneObject.FindChild("Plate")!;
        // A plate is not the button, and this message has no axe either.
        plate.SendUpwards(nameof(Traps.HitByWeapon), new HitMessage { hitObject = plate, axe = null });
        var trigger = Trigger(traps);
        // Here the right object is hit, but the axe is a plain scene object, as when another
        // trap's volume reaches the button.
        trigger.SendUpwards(nameof(Traps.HitByWeapon), new HitMessage { hitObject = trigger, axe = f.scene.Create("Other trap") });
        f.Run(5);
        Assert.Equal(Traps.TrapState.off, traps.trapState);
        Assert.True(traps.buttonOff.activeSelf);
    }

    [Fact]
    public void While_killing_the_trap_hits_whatever_stays_in_its_volume_every_physics_step_and_nothing_before_or_after()
    {
        var f = new HazardFixture();
        var traps = Spikes(f);
        var inside = f.Victim(new Vector3(0.3f, 0f, 0.2f));
        var outside = f.Victim(new Vector3(3f, 0f, 0f));
        f.Run(10);
        // The victim has stood inside for ten frames by now, so presence alone does no harm while
        // the trap is off.
        Assert.Equal(0, inside.weaponHits);

        traps.KillByTrap();
        Assert.True(traps.killZone.activeSelf);
        // Holds the physics clock at the start, not a number of steps; the count is worked out
        // from it below.
        var steps = f.engine.time.fixedTime;
        f.Run(30);
        // Elapsed physics time divided by the step length: 0.5 s at steps of 0.02 s would give 25.
        // Rounding removes float error before the cast, which would otherwise cut 24.999 to 24.
        var expected = (int)System.MathF.Round((f.engine.time.fixedTime - steps) / f.engine.time.fixedDeltaTime);
        // One hit fewer is allowed, as the first step may pass before the zone reports the victim.
        Assert.InRange(inside.weaponHits, expected - 1, expected);
        Assert.Equal(0, outside.weaponHits);
        var hit = inside.lastHit!;
        // The trap names itself as the axe and gives its own position as the impact, so a blast
        // caused by this hit is centred on the trap and not on the victim.
        Assert.Same(traps.sceneObject, hit.axe);
        Assert.Equal(traps.transform.position, hit.lastBulletPosition);
        Assert.True(hit.explosion);
        Assert.Equal("Body", hit.hitObject.name);

        traps.TrapIsOff();
        // Taken after the trap is off; any later increase would mean that the volume still
        // strikes.
        var count = inside.weaponHits;
        f.Run(30);
        Assert.Equal(count, inside.weaponHits);
        Assert.False(traps.killZone.activeSelf);
        Assert.True(traps.buttonOff.activeSelf && !traps.buttonOn.activeSelf);
    }

    [Fact]
    public void The_spike_animation_puts_the_trap_in_kill_when_the_spikes_are_out_and_off_at_the_end_and_can_run_again()
    {
        var f = new HazardFixture();
        var traps = Spikes(f);
        var victim = f.Victim(Vector3.Zero);
        f.Run(2);
        var spikes = traps.sceneObject.FindChild("Spikes")!;
        var down = spikes.transform.localPosition.Y;
        // The second round shows that the animation and the state both return to where a new start
        // works.
        for (var round = 0; round < 2; round++)
        {
            // Sets by hand what a button hit would set, then starts the animation, which moves the
            // trap to kill and later to off.
            traps.trapState = Traps.TrapState.on;
            traps.sceneObject.Get<Animator>()!.SetTrigger(Traps.IS_ON_TRIGGER);
            f.Run(15);
            Assert.Equal(Traps.TrapState.kill, traps.trapState);
            Assert.True(spikes.transform.localPosition.Y > down + 0.3f, "the spikes are out");
            Assert.True(victim.weaponHits > 0);
            f.Run(90);
            Assert.Equal(Traps.TrapState.off, traps.trapState);
            // The last argument compares to two decimals, so a tiny leftover from the animation is
            // accepted.
            Assert.Equal(down, spikes.transform.localPosition.Y, 2);
        }
    }

    [Fact]
    public void A_prop_and_a_barrel_in_the_volume_break_and_explode_as_if_struck_with_the_blast_at_the_trap()
    {
        var f = new HazardFixture();
        var traps = Spikes(f);
        var crate = PropPrefab.Build(f.scene, new PropEntry { kind = PropKind.crate });
        crate.transform.position = new Vector3(-0.5f, 0f, 0f);
        var barrel = BarrelPrefab.Build(f.scene, new BarrelEntry());
        barrel.transform.position = new Vector3(0.6f, 0f, 0.5f);
        f.Run(5);
        traps.KillByTrap();
        f.Run(3);
        Assert.False(SceneObject.Exists(crate));
        // Eight is the crate's number of pieces; the barrel adds none to this list.
        Assert.Equal(8, LevelManager.partsList.Count);
        Assert.False(SceneObject.Exists(barrel));
        Assert.NotNull(f.scene.Find("Explosion"));
    }

    [Fact]
    public void Another_traps_button_inside_the_volume_is_not_set_off()
    {
        var f = new HazardFixture();
        var killer = Spikes(f);
        var other = Spikes(f, 5f, 0f);
        // Stand the other trap's button inside the first one's volume.
        Trigger(other).transform.parent!.position = new Vector3(0.2f, -0.5f, 0.2f);
        f.Run(5);
        killer.KillByTrap();
        // The volume strikes on many physics steps in this time, so the button is reached again
        // and again and must ignore each hit.
        f.Run(20);
        Assert.Equal(Traps.TrapState.off, other.trapState);
        Assert.True(other.buttonOff.activeSelf);
    }

    [Fact]
    public void The_button_stands_where_the_entry_puts_it_in_level_coordinates_whatever_the_trap_heading()
    {
        var f = new HazardFixture();
        // The button is 2 to the side and 1 in front of the trap in level axes. With the trap
        // turned by 90 degrees, a plain child offset would turn with it, so the build has to
        // cancel the heading.
        var entry = new TrapEntry { kind = Traps.TrapTypes.spikes, position = new[] { 4f, 0f, 6f }, rotationY = 90f, button = new[] { 6f, 0f, 5f } };
        var root = TrapPrefab.Build(f.scene, entry);
        root.transform.SetPositionAndRotation(new Vector3(4f, 0f, 6f), EulerMath.FromEuler(0f, 90f, 0f));
        var post = root.FindChild("ButtonPost")!;
        Assert.True(Vector3.Distance(new Vector3(6f, 0f, 5f), post.transform.position) < 1e-4f);
        // The post must also keep the level's orientation and not take on the trap's 90 degrees.
        Assert.True(EulerMath.Angle(Quaternion.Identity, post.transform.rotation) < 0.01f, "the button faces the route");
    }
}
