using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using Hatchet.Platform.Core;
using Hatchet.Platform.Physics;
using Hatchet.Platform.Services;

namespace Hatchet.Platform.Tests.Physics;

public enum Motion
{
    Static,
    Kinematic,
    Dynamic,
}

/// <summary>A tiny scene with helpers to place bodies and step it at the fixed 0.02 s.</summary>
internal sealed class PhysicsFixture
{
    public const float Step = 0.02f;

    public PhysicsFixture(int seed = 1)
    {
        engine = new Engine(EngineServices.Recording(Path.Combine(Path.GetTempPath(), "hatchet-physics-tests")), seed);
    }

    public Engine engine { get; }

    public Scene scene => engine.scene;

    public PhysicsWorld physics => engine.physics;

    /// <summary>Runs frames of exactly one physics step each.</summary>
    public void Steps(int count)
    {
        for (var i = 0; i < count; i++) engine.Frame(Step);
    }

    public SceneObject Ground(float topY = 0f)
    {
        var ground = scene.Create("Ground");
        ground.transform.position = new Vector3(0f, topY - 0.5f, 0f);
        ground.Add<BoxCollider>().size = new Vector3(40f, 1f, 40f);
        return ground;
    }

    /// <summary>A box of the given size; static boxes get no rigid body.</summary>
    public SceneObject Box(string name, Vector3 position, Vector3 size, Motion motion, bool trigger = false, bool gravity = true, Transform? parent = null)
    {
        var obj = scene.Create(name, parent);
        obj.transform.position = position;
        var box = obj.Add<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        if (motion != Motion.Static) AddBody(obj, motion, gravity);
        return obj;
    }

    public static Rigidbody AddBody(SceneObject obj, Motion motion, bool gravity = true, float mass = 1f)
    {
        var rb = obj.Add<Rigidbody>();
        rb.isKinematic = motion == Motion.Kinematic;
        rb.useGravity = gravity;
        rb.mass = mass;
        rb.drag = 0f;
        rb.angularDrag = 0f;
        return rb;
    }

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance, string what = "")
    {
        if (Vector3.Distance(expected, actual) > tolerance)
        {
            throw new Xunit.Sdk.XunitException($"{what} expected {expected} within {tolerance}, was {actual}");
        }
    }
}

/// <summary>Moves its object at a constant velocity in every physics tick, from a given step on.</summary>
internal sealed class Mover : Behaviour
{
    public Vector3 velocity;
    public int startFrame;
    public int stopFrame = int.MaxValue;

    protected internal override void OnPhysicsStep()
    {
        if (Time.frameCount >= startFrame && Time.frameCount < stopFrame) transform.position += velocity * Time.deltaTime;
    }
}

/// <summary>Records the trigger hooks its object receives, with the frame they came in.</summary>
internal sealed class TriggerLog : Behaviour
{
    public readonly List<(int frame, string kind, string other)> calls = new();

    public Action<Collider>? onEnter;

    protected internal override void OnTriggerEnter(Collider other)
    {
        calls.Add((Time.frameCount, "enter", other.sceneObject.name));
        onEnter?.Invoke(other);
    }

    protected internal override void OnTriggerStay(Collider other) => calls.Add((Time.frameCount, "stay", other.sceneObject.name));
}
