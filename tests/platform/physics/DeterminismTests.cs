/*
 * Checks that the simulation is repeatable by running one busy scene twice and comparing the
 * results exactly. Run builds a fresh fixture each time with a pile of boxes, a jointed chain
 * dragged through it and a trigger sensor, then returns the final poses and the logged trigger
 * calls. Objects are created in a fixed order and without random numbers, so both runs get
 * identical input.
 */
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Hatchet.Platform.Core;
using Hatchet.Platform.Physics;
using Xunit;

namespace Hatchet.Platform.Tests.Physics;

public sealed class DeterminismTests
{
    private static (List<(Vector3, Quaternion)> poses, List<(int, string, string)> triggers) Run()
    {
        var f = new PhysicsFixture();
        f.Ground();
        var objects = new List<SceneObject>();
        for (var i = 0; i < 12; i++)
        {
            // The index alone decides the layout. Box 5, for example, has size 0.9 and starts at
            // (0.6, 6.25, 0.3).
            var box = f.Box("Box" + i, new Vector3(i % 3 * 0.6f - 0.6f, 1f + i * 1.05f, i % 2 * 0.3f), new Vector3(0.5f + i % 3 * 0.2f), Motion.Dynamic);
            box.transform.rotation = Quaternion.CreateFromYawPitchRoll(i * 0.3f, i * 0.2f, 0f);
            objects.Add(box);
        }
        // A chain of three links hanging from a kinematic post that swings through the pile.
        var post = f.Box("Post", new Vector3(-3f, 2f, 0f), new Vector3(0.3f), Motion.Kinematic);
        post.Add<Mover>().velocity = new Vector3(1.5f, 0f, 0f);
        var parent = post.Get<Rigidbody>()!;
        for (var i = 0; i < 3; i++)
        {
            var link = f.Box("Link" + i, new Vector3(-3f, 1.4f - i * 0.6f, 0f), new Vector3(0.2f, 0.5f, 0.2f), Motion.Dynamic);
            var joint = link.Add<CharacterJoint>();
            joint.connectedBody = parent;
            joint.anchor = new Vector3(0f, 0.3f, 0f);
            joint.axis = Vector3.UnitY;
            joint.swingAxis = Vector3.UnitX;
            // The next link joins to this one, which turns separate boxes into a chain.
            parent = link.Get<Rigidbody>()!;
            objects.Add(link);
        }
        var sensor = f.Box("Sensor", new Vector3(0f, 0.5f, 0f), new Vector3(3f, 1f, 3f), Motion.Static, trigger: true);
        var log = sensor.Add<TriggerLog>();
        f.Steps(200);
        return (objects.Select(o => (o.transform.position, o.transform.rotation)).ToList(), log.calls);
    }

    [Fact]
    public void The_same_scene_stepped_twice_gives_identical_poses_and_reports()
    {
        var first = Run();
        var second = Run();
        // No tolerance is used, since even a rounding difference would mean the runs diverged.
        Assert.Equal(first.poses, second.poses);
        Assert.Equal(first.triggers, second.triggers);
        // Two empty lists would also compare equal, so this makes sure the sensor reported
        // something.
        Assert.NotEmpty(first.triggers);
    }
}
