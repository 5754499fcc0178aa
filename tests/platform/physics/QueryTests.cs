/*
 * Checks the questions that can be put to the physics world: rays, sphere overlaps, closest
 * points, bounds and debug outlines. Each test builds a small scene of boxes, spheres and capsules
 * whose surfaces lie at known places, asks one question and compares the answer with distances
 * worked out by hand. Triggers, disabled colliders and inactive objects are set in the way on
 * purpose, since the solid queries must pass over them. RayScene is shared by the two tests that
 * cast rays against solid colliders; the others build their own scenes, and several of them query
 * without running a step first.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Hatchet.Platform.Physics;
using Xunit;

namespace Hatchet.Platform.Tests.Physics;

public sealed class QueryTests
{
    /// <summary>
    /// Puts a target in each direction from the origin: walls on +x, the scaled box on -x, the pill
    /// above, the floor below, the ball on -z and the back box on +z. Moving one of them changes
    /// the distances expected by both tests that use this scene.
    /// </summary>
    private static PhysicsFixture RayScene()
    {
        var f = new PhysicsFixture();
        f.Box("Wall", new Vector3(5f, 0f, 0f), new Vector3(1f, 4f, 4f), Motion.Static);
        f.Box("FarWall", new Vector3(12f, 0f, 0f), new Vector3(1f, 4f, 4f), Motion.Static);
        var ball = f.scene.Create("Ball");
        ball.transform.position = new Vector3(0f, 0f, -6f);
        ball.Add<SphereCollider>().radius = 1f;
        // No gravity, so the ball is still at z = -6 after the step.
        PhysicsFixture.AddBody(ball, Motion.Dynamic, gravity: false);
        // A capsule along its local x, turned so that it lies along world z.
        var pill = f.scene.Create("Pill");
        pill.transform.position = new Vector3(0f, 5f, 0f);
        pill.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var capsule = pill.Add<CapsuleCollider>();
        // Direction 0 is the local x axis. The quarter turn about y then lays the capsule along
        // world z.
        capsule.direction = 0;
        capsule.radius = 0.5f;
        // The height includes the round caps: with a radius of 0.5 the straight core reaches 1 m
        // to each side and the ends 1.5 m.
        capsule.height = 3f;
        var scaled = f.Box("Scaled", new Vector3(-10f, 0f, 0f), Vector3.One, Motion.Static);
        // Doubles the unit box, so its near face is at x = -9 and not at -9.5.
        scaled.transform.localScale = new Vector3(2f);
        f.Box("Zone", new Vector3(0f, -3f, 0f), new Vector3(2f), Motion.Static, trigger: true);
        f.Box("Floor", new Vector3(0f, -6f, 0f), new Vector3(10f, 1f, 10f), Motion.Static);
        // This box and the hidden one stand between the origin and the back box, so a ray that
        // reaches the back box shows that both were passed over.
        f.Box("Off", new Vector3(0f, 0f, 3f), Vector3.One, Motion.Static).Get<BoxCollider>()!.enabled = false;
        f.Box("Hidden", new Vector3(0f, 0f, 6f), Vector3.One, Motion.Static).SetActive(false);
        f.Box("Back", new Vector3(0f, 0f, 10f), Vector3.One, Motion.Static);
        // A body whose shape sits on a child, off its origin.
        var cart = f.scene.Create("Cart");
        cart.transform.position = new Vector3(0f, 0f, 30f);
        PhysicsFixture.AddBody(cart, Motion.Kinematic);
        // The position is in world space although the crate has a parent, so it stands 3 m to the
        // side of the cart's origin.
        f.Box("Crate", new Vector3(3f, 0f, 30f), Vector3.One, Motion.Static, parent: cart.transform);
        f.Steps(1);
        return f;
    }

    /// <summary>
    /// For the row that meets the pill's cap, the ray at z = 1.2 passes 0.2 m beyond the cap's
    /// centre at z = 1. It enters sqrt(0.25 - 0.04) = 0.4583 m below the axis at y = 5, which gives
    /// a distance of 4.5417 and a normal of (0, -0.4583, 0.2) / 0.5. The row with direction (3, 0,
    /// 0) shows that distances are in metres and not in multiples of the direction's length.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, float.PositiveInfinity, "Wall", 4.5f, -1f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 3f, 0f, 0f, 5f, "Wall", 4.5f, -1f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 4f, null, 0f, 0f, 0f, 0f)]
    [InlineData(5f, 0f, 0f, 1f, 0f, 0f, float.PositiveInfinity, "FarWall", 6.5f, -1f, 0f, 0f)] // starts inside the wall
    [InlineData(0f, 0f, 0f, 0f, 0f, -1f, float.PositiveInfinity, "Ball", 5f, 0f, 0f, 1f)]
    [InlineData(0f, 0f, 0f, 0f, 1f, 0f, float.PositiveInfinity, "Pill", 4.5f, 0f, -1f, 0f)]
    [InlineData(1.2f, 0f, 0f, 0f, 1f, 0f, float.PositiveInfinity, null, 0f, 0f, 0f, 0f)] // the capsule lies along z, not x
    [InlineData(0f, 0f, 1.2f, 0f, 1f, 0f, float.PositiveInfinity, "Pill", 4.5417f, 0f, -0.9165f, 0.4f)] // its cap
    [InlineData(0f, 0f, 0f, -1f, 0f, 0f, float.PositiveInfinity, "Scaled", 9f, 1f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, -1f, 0f, float.PositiveInfinity, "Floor", 5.5f, 0f, 1f, 0f)] // through a trigger
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f, float.PositiveInfinity, "Back", 9.5f, 0f, 0f, -1f)] // past disabled and inactive
    [InlineData(3f, 5f, 30f, 0f, -1f, 0f, float.PositiveInfinity, "Crate", 4.5f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, float.PositiveInfinity, null, 0f, 0f, 0f, 0f)] // no direction
    public void Raycast_reports_the_nearest_solid_collider(float ox, float oy, float oz, float dx, float dy, float dz, float maxDistance, string? expected, float distance, float nx, float ny, float nz)
    {
        var f = RayScene();
        var origin = new Vector3(ox, oy, oz);
        var direction = new Vector3(dx, dy, dz);
        var found = f.physics.Raycast(origin, direction, out var hit, maxDistance);
        Assert.Equal(expected != null, found);
        // Rows without a hit stop here. That includes the zero direction, which would become NaN
        // when normalized below.
        if (expected == null) return;
        Assert.Equal(expected, hit.sceneObject.name);
        Assert.Same(hit.collider.transform, hit.transform);
        Assert.Equal(distance, hit.distance, 3);
        PhysicsFixture.AssertNear(origin + Vector3.Normalize(direction) * distance, hit.point, 1e-3f, "point");
        PhysicsFixture.AssertNear(new Vector3(nx, ny, nz), hit.normal, 0.02f, "normal");
    }

    /// <summary>
    /// The rays start at y = 9.5 and point down. The ground's top is at 0, giving 9.5, and the
    /// ledge's top is at 6, giving 3.5.
    /// </summary>
    [Theory]
    [InlineData(0f, "Ground", 9.5f)] // past a dynamic box and a kinematic one stacked on it
    [InlineData(4f, "Ledge", 3.5f)] // a fixed ledge above the stack is met first
    [InlineData(8f, "Ground", 9.5f)] // through a trigger
    [InlineData(12f, "Ground", 9.5f)] // a collider under a moving body is not fixed ground
    public void RaycastStatic_meets_only_colliders_without_a_body(float x, string? expected, float distance)
    {
        var f = new PhysicsFixture();
        f.Ground();
        f.Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One, Motion.Dynamic);
        f.Box("Lift", new Vector3(0f, 2f, 0f), Vector3.One, Motion.Kinematic);
        f.Box("Ledge", new Vector3(4f, 5.5f, 0f), Vector3.One, Motion.Static);
        f.Box("Crate2", new Vector3(4f, 0.5f, 0f), Vector3.One, Motion.Dynamic);
        f.Box("Zone", new Vector3(8f, 3f, 0f), new Vector3(2f), Motion.Static, trigger: true);
        var cart = f.scene.Create("Cart");
        cart.transform.position = new Vector3(12f, 30f, 0f);
        // The deck gets no body of its own. It counts as moving only through this one on its
        // parent, and the ray must pass it at y = 8 to reach the ground.
        PhysicsFixture.AddBody(cart, Motion.Kinematic);
        f.Box("Deck", new Vector3(12f, 8f, 0f), new Vector3(2f, 0.2f, 2f), Motion.Static, parent: cart.transform);
        f.Steps(1);
        var found = f.physics.RaycastStatic(new Vector3(x, 9.5f, 0f), -Vector3.UnitY, out var hit, 20f);
        Assert.Equal(expected != null, found);
        if (expected == null) return;
        Assert.Equal(expected, hit.sceneObject.name);
        Assert.Equal(distance, hit.distance, 3);
        Assert.Null(hit.rigidbody);
    }

    /// <summary>
    /// The ray starts at z = -20. The ball's near side is at -7, the back box's at 9.5 and the
    /// moved crate's at 29.5, which gives 13, 29.5 and 49.5.
    /// </summary>
    [Theory]
    [InlineData(float.PositiveInfinity, new[] { "Ball", "Back", "Crate" }, new[] { 13f, 29.5f, 49.5f })]
    [InlineData(30f, new[] { "Ball", "Back" }, new[] { 13f, 29.5f })]
    [InlineData(10f, new string[0], new float[0])]
    public void RaycastAll_reports_every_solid_collider_on_the_ray_nearest_first(float maxDistance, string[] names, float[] distances)
    {
        var f = RayScene();
        // Moves the crate from 3 m aside onto the cart's origin, and so into the path of the ray.
        f.scene.Find("Crate")!.transform.localPosition = Vector3.Zero;
        f.Steps(1);
        var hits = f.physics.RaycastAll(new Vector3(0f, 0f, -20f), Vector3.UnitZ, maxDistance);
        Assert.Equal(names, hits.Select(h => h.sceneObject.name));
        // Rounded so that the arrays can be compared exactly.
        Assert.Equal(distances, hits.Select(h => MathF.Round(h.distance, 3)));
        foreach (var h in hits) Assert.Equal(-20f + h.distance, h.point.Z, 3);
        // With no hits there is no first entry to read, so the empty row compares the ball's body
        // with itself.
        Assert.Same(f.scene.Find("Ball")!.Get<Rigidbody>(), hits.Length > 0 ? hits[0].rigidbody : f.scene.Find("Ball")!.Get<Rigidbody>());
    }

    /// <summary>
    /// Seen from the origin, the near box begins at 1, the orb at 3 - 0.5 = 2.5 and the rod at 3 -
    /// 0.25 = 2.75. The diamond's flat side faces the origin at 1.6 x sqrt(2) - 0.5 = 1.763, while
    /// the corner of its bounds is only about 1.26 away. A radius of 1.5 therefore reaches the
    /// bounds but not the shape.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.1f, new[] { "Near" })]
    [InlineData(0f, 1.5f, new[] { "Near" })] // the diamond's bounds reach in, its shape does not
    [InlineData(0f, 1.8f, new[] { "Near", "Diamond" })]
    [InlineData(0f, 2.6f, new[] { "Near", "Diamond", "Orb" })]
    [InlineData(0f, 2.8f, new[] { "Near", "Diamond", "Orb", "Rod" })]
    [InlineData(1.5f, 0.1f, new[] { "Near" })] // wholly inside
    [InlineData(0f, 0.5f, new string[0])]
    public void OverlapSphere_finds_the_solid_shapes_it_touches_exactly(float centreX, float radius, string[] expected)
    {
        var f = new PhysicsFixture();
        f.Box("Near", new Vector3(1.5f, 0f, 0f), Vector3.One, Motion.Static);
        var diamond = f.Box("Diamond", new Vector3(1.6f, 1.6f, 0f), Vector3.One, Motion.Dynamic, gravity: false);
        diamond.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        var orb = f.scene.Create("Orb");
        orb.transform.position = new Vector3(0f, -3f, 0f);
        orb.Add<SphereCollider>().radius = 0.5f;
        var rod = f.scene.Create("Rod");
        rod.transform.position = new Vector3(-3f, 0f, 0f);
        var capsule = rod.Add<CapsuleCollider>();
        capsule.radius = 0.25f;
        capsule.height = 4f;
        PhysicsFixture.AddBody(rod, Motion.Kinematic);
        // The zone and the disabled box both touch the origin, so the spheres centred there would
        // report them if triggers or disabled colliders counted.
        f.Box("Zone", new Vector3(0f, 0f, 0.5f), Vector3.One, Motion.Static, trigger: true);
        f.Box("Off", new Vector3(0f, 0f, -0.5f), Vector3.One, Motion.Static).Get<BoxCollider>()!.enabled = false;

        // No step has run, so the query must already see the new colliders and the diamond's turn.
        var found = f.physics.OverlapSphere(new Vector3(centreX, 0f, 0f), radius);
        // Compares the order as well as the names, and here nearest first is also the order of
        // creation.
        Assert.Equal(expected, found.Select(c => c.sceneObject.name));
    }

    /// <summary>
    /// The quarter turn leaves the box reaching 0.5 along x and 1 along z, so a point at x = 13 is
    /// brought to 10.5 with its height of 0.2 kept. The sphere's real radius is 1 x 2 = 2, so its
    /// top is at y = 12. The capsule's tip is at x = 1.5, half of its height with the caps
    /// included.
    /// </summary>
    [Theory]
    // A 2 x 1 x 1 box at (10, 0, 0) turned so that its long side runs along z.
    [InlineData("Box", 10f, 0f, 5f, 10f, 0f, 1f)]
    [InlineData("Box", 13f, 0.2f, 0f, 10.5f, 0.2f, 0f)]
    [InlineData("Box", 10f, 0f, 0.5f, 10f, 0f, 0.5f)] // inside
    [InlineData("Box", 10.5f, 0f, 0f, 10.5f, 0f, 0f)] // on the surface
    // A sphere of radius 1 scaled by 2 at (0, 10, 0).
    [InlineData("Sphere", 0f, 14f, 0f, 0f, 12f, 0f)]
    [InlineData("Sphere", 1f, 10f, 0f, 1f, 10f, 0f)]
    [InlineData("Sphere", 2f, 10f, 0f, 2f, 10f, 0f)]
    // A capsule along x at (0, 0, 10), radius 0.5, height 3.
    [InlineData("Capsule", 3f, 0f, 10f, 1.5f, 0f, 10f)]
    [InlineData("Capsule", 0.5f, 2f, 10f, 0.5f, 0.5f, 10f)]
    [InlineData("Capsule", -1f, 0.1f, 10f, -1f, 0.1f, 10f)]
    public void ClosestPoint_is_on_the_surface_outside_and_the_point_itself_inside(string name, float px, float py, float pz, float ex, float ey, float ez)
    {
        var f = new PhysicsFixture();
        var box = f.Box("Box", new Vector3(10f, 0f, 0f), new Vector3(2f, 1f, 1f), Motion.Static);
        box.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var sphere = f.scene.Create("Sphere");
        sphere.transform.position = new Vector3(0f, 10f, 0f);
        sphere.transform.localScale = new Vector3(2f);
        sphere.Add<SphereCollider>().radius = 1f;
        var capsule = f.scene.Create("Capsule");
        capsule.transform.position = new Vector3(0f, 0f, 10f);
        var c = capsule.Add<CapsuleCollider>();
        c.direction = 0;
        c.radius = 0.5f;
        c.height = 3f;

        // Looked up by the base type, so one test body serves all three shapes.
        var collider = f.scene.Find(name)!.Get<Collider>()!;
        PhysicsFixture.AssertNear(new Vector3(ex, ey, ez), collider.ClosestPoint(new Vector3(px, py, pz)), 1e-4f, name);
    }

    [Fact]
    public void Bounds_enclose_the_turned_and_scaled_shape()
    {
        var f = new PhysicsFixture();
        var box = f.Box("Box", new Vector3(1f, 2f, 3f), new Vector3(2f, 1f, 1f), Motion.Static);
        box.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        box.transform.localScale = new Vector3(1f, 3f, 1f);
        var bounds = box.Get<BoxCollider>()!.bounds;
        PhysicsFixture.AssertNear(new Vector3(1f, 2f, 3f), bounds.center, 1e-5f, "centre");
        // The scale works along the box's own axes before the turn: 2 x 1 x 1 becomes 2 x 3 x 1,
        // and the quarter turn about y swaps x and z to give 1 x 3 x 2. Half of that is the
        // extents.
        PhysicsFixture.AssertNear(new Vector3(0.5f, 1.5f, 1f), bounds.extents, 1e-5f, "extents");
        PhysicsFixture.AssertNear(new Vector3(0.5f, 0.5f, 2f), bounds.min, 1e-5f, "min");
    }

    [Fact]
    public void The_debug_outlines_trace_each_live_collider_and_mark_triggers()
    {
        var f = new PhysicsFixture();
        f.Box("Crate", new Vector3(0f, 1f, 0f), new Vector3(2f), Motion.Static);
        f.Box("Zone", new Vector3(5f, 0f, 0f), Vector3.One, Motion.Static, trigger: true);
        f.Box("Off", Vector3.Zero, Vector3.One, Motion.Static).Get<BoxCollider>()!.enabled = false;
        var outlines = new List<ColliderOutline>();
        f.physics.CollectOutlines(outlines);

        // A box is drawn as its 12 edges, so the crate and the zone give 24 and the disabled box
        // adds none.
        Assert.Equal(24, outlines.Count);
        var crate = outlines.Where(o => !o.isTrigger).ToList();
        Assert.Equal(12, crate.Count);
        // Each edge of the 2 m cube is exactly 2 m long, so a diagonal of about 2.83 m would fail
        // here.
        Assert.All(crate, o => Assert.Equal(2f, Vector3.Distance(o.start, o.end), 4));
        // The cube is centred at y = 1, so in world space its edges run from 0 to 2. Outlines left
        // in local space would start at -1.
        Assert.All(crate, o => Assert.InRange(o.start.Y, -0.001f, 2.001f));
        Assert.Equal(12, outlines.Count(o => o.isTrigger));
    }
}
