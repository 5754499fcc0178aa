/*
 * Turns a level's decoration entry into a scene object. Build checks the scale, creates an
 * unscaled root with a scaled child called Look, and lets the method for the entry's kind hang its
 * shapes, and for some kinds a Solid box, under that child. ApplyMotion then puts the entry's own
 * motion on the root, apart from the movement that windmills and clouds carry lower down. Sizes
 * and offsets in the kind methods are for scale 1, with the ground at y = 0 for all but the cloud.
 * Rocks draw their shape from a random sequence seeded by the entry's position.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Hatchet.Game.Content.Levels;
using Hatchet.Game.Presentation;
using Hatchet.Platform.Core;
using Hatchet.Platform.Navigation;
using Hatchet.Platform.Physics;
using Hatchet.Platform.Rendering;
using static Hatchet.Game.Content.Art.HazardLook;

namespace Hatchet.Game.Content.Prefabs;

/// <summary>
/// Low-poly scenery with no part in play. Solid kinds (trees, pines, rocks, windmills, crystals) stop axes and keep
/// enemies' paths round them; windmills spin and clouds drift unless the entry's motion says otherwise.
/// </summary>
public static class DecorationPrefab
{
    /// <summary>
    /// Throws ArgumentException for a bad scale or an unknown kind. The scale is checked before
    /// anything is created, the kind only once the root and Look exist.
    /// </summary>
    public static SceneObject Build(Scene scene, DecorationEntry entry) => scene.Build(() =>
    {
        var s = entry.scale;
        // A NaN scale fails the first test, because NaN > 0 is false; IsFinite is what stops
        // positive infinity.
        if (!(s > 0f) || !float.IsFinite(s)) throw new ArgumentException($"A {entry.kind} needs a positive scale, not {s}.");
        var root = scene.Create(Title(entry.kind));
        // Geometry that the entry's motion moves must not be merged as static; sails and clouds are never static.
        var moving = entry.motion != null;
        var look = scene.Create("Look", root);
        // The scale goes on Look and not on the root, so the kind methods can use fixed sizes: the
        // tree's 1.4 trunk stands 2.8 high at scale 2.
        look.transform.localScale = new Vector3(s);
        switch (entry.kind)
        {
            case DecorationKind.tree: Tree(scene, look, moving); break;
            case DecorationKind.pine: Pine(scene, look, moving); break;
            case DecorationKind.rock: Rock(scene, look, moving, Seed(entry)); break;
            case DecorationKind.bush: Bush(scene, look, moving); break;
            case DecorationKind.flag: Flag(scene, look, moving); break;
            case DecorationKind.windmill: Windmill(scene, look, moving); break;
            case DecorationKind.crystal: Crystal(scene, look, moving); break;
            case DecorationKind.cloud: Cloud(scene, look); break;
            default: throw new ArgumentException($"'{entry.kind}' is not a decoration kind.");
        }
        // Moving the root carries Look and all below it, so this motion adds to a windmill's spin
        // or a cloud's drift and does not replace it.
        if (entry.motion != null) ApplyMotion(root, entry.motion);
        return root;
    });

    /// <summary>Puts the entry's motion on the decoration: a random heading, a spin and a slide along its own axes.</summary>
    public static void ApplyMotion(SceneObject target, MotionEntry motion)
    {
        if (motion.randomRotation) target.Add<RandomRotation>();
        // A random heading alone needs no PropsMovement. Otherwise one component serves both spin
        // and slide, and the half the entry leaves out keeps the component's defaults.
        if (motion.rotate == null && motion.move == null) return;
        var movement = target.Add<PropsMovement>();
        if (motion.rotate != null)
        {
            // The rotate entry must hold at least three numbers, for x, y and z, as a shorter one
            // throws on the next line; the same holds for move below.
            movement._enableRotation = true;
            (movement.rotateX, movement.rotateY, movement.rotateZ) = (motion.rotate[0], motion.rotate[1], motion.rotate[2]);
            movement.rotationSpeed = motion.rotationSpeed;
        }
        if (motion.move != null)
        {
            movement._enableMove = true;
            (movement.moveX, movement.moveY, movement.moveZ) = (motion.move[0], motion.move[1], motion.move[2]);
            movement.moveDistance = motion.moveDistance;
            movement.movementSpeed = motion.movementSpeed;
            movement.noDistanceLimitation = motion.noDistanceLimitation;
        }
    }

    private static string Title(DecorationKind kind)
    {
        // The kind "tree" gives "Tree". A value outside the enum prints as its number, which has
        // no case to change, so it passes here and is turned down by the switch in Build.
        var name = kind.ToString();
        return char.ToUpperInvariant(name[0]) + name[1..];
    }

    // A stable per-placement number, so two rocks side by side differ and a level looks the same on every run
    // (HashCode is seeded per process, so it will not do).
    private static int Seed(DecorationEntry entry)
    {
        var hash = 2166136261u;
        foreach (var v in entry.position)
        {
            // Coordinates count in tenths: 1.23 and 1.2 both become 12, so rocks that round alike
            // on every axis get the same shape. A negative coordinate wraps to a large uint and
            // the product overflows, both of which rely on unchecked arithmetic. Multiplying after
            // each xor makes the order of the axes count.
            hash = (hash ^ (uint)(int)MathF.Round(v * 10f)) * 16777619u;
        }
        // Clearing the top bit keeps the number at 0 or above once it is an int.
        return (int)(hash & 0x7fffffff);
    }

    /// <summary>
    /// Gives the collider and the navigation source the same box, so what stops an axe and what
    /// walkers go round cannot drift apart. Both are in the object's own space, here that of Look.
    /// </summary>
    private static void Solid(SceneObject obj, Vector3 centre, Vector3 size)
    {
        var box = obj.Add<BoxCollider>();
        box.center = centre;
        box.size = size;
        obj.Add<NavMeshSource>().Box(centre, size);
    }

    private static void Tree(Scene scene, SceneObject look, bool moving)
    {
        var bark = Look(scene, "Bark", Color.FromHex("#8a5a3b"));
        var leaves = Look(scene, "Leaves", Color.FromHex("#56c24a"));
        var leavesLight = Look(scene, "Leaves light", Color.FromHex("#7fd957"));
        Shape(scene, look, "Trunk", Mesh.Cylinder(0.14f, 1.4f, 6), bark, new Vector3(0f, 0.7f, 0f), isStatic: !moving);
        Shape(scene, look, "Crown", Mesh.Sphere(0.85f, 7, 5), leaves, new Vector3(0f, 1.9f, 0f), isStatic: !moving);
        Shape(scene, look, "Crown top", Mesh.Sphere(0.55f, 6, 4), leavesLight, new Vector3(0.25f, 2.45f, -0.15f), isStatic: !moving);
        // The box is 0.5 wide and reaches from the ground to 2.4, while the crown spreads 1.7
        // wide, so the outer leaves lie outside it.
        Solid(look, new Vector3(0f, 1.2f, 0f), new Vector3(0.5f, 2.4f, 0.5f));
    }

    private static void Pine(Scene scene, SceneObject look, bool moving)
    {
        var bark = Look(scene, "Bark", Color.FromHex("#8a5a3b"));
        var needles = Look(scene, "Needles", Color.FromHex("#2f9e6a"));
        var needlesDark = Look(scene, "Needles dark", Color.FromHex("#23805a"));
        Shape(scene, look, "Trunk", Mesh.Cylinder(0.12f, 0.8f, 6), bark, new Vector3(0f, 0.4f, 0f), isStatic: !moving);
        for (var i = 0; i < 3; i++)
        {
            // Tiers shrink as they rise: radii 0.95, 0.7 and 0.45 at heights 1.2, 1.82 and 2.44.
            // Each cone is 1.1 high but only 0.62 above the last, so they overlap and leave no
            // gap.
            var radius = 0.95f - i * 0.25f;
            Shape(scene, look, "Tier", Mesh.Cone(radius, 1.1f, 7), i % 2 == 0 ? needles : needlesDark, new Vector3(0f, 1.2f + i * 0.62f, 0f), isStatic: !moving);
        }
        Solid(look, new Vector3(0f, 1.3f, 0f), new Vector3(0.45f, 2.6f, 0.45f));
    }

    private static void Rock(Scene scene, SceneObject look, bool moving, int seed)
    {
        var stone = Look(scene, "Rock", Color.FromHex("#9c98ad"));
        // All of a rock's random choices come from this one sequence, so the order of the draws is
        // part of its look: corners first, then the stretch in x, y and z, then the heading. An
        // extra draw in between would change the rocks of existing levels.
        var random = new Random(seed);
        var mesh = Boulder(random, 0.6f);
        var stretch = new Vector3(1f + (float)random.NextDouble() * 0.5f, 0.7f + (float)random.NextDouble() * 0.3f, 1f + (float)random.NextDouble() * 0.3f);
        // The centre lies at 0.3 and the radius is 0.6, both stretched alike, so the rock is
        // partly sunk. At a stretch of 0.7 in y, the ball before its lumps runs from -0.21 to
        // 0.63.
        var rock = Shape(scene, look, "Boulder", mesh, stone, new Vector3(0f, 0.3f * stretch.Y, 0f), isStatic: !moving);
        rock.transform.localScale = stretch;
        rock.transform.localEulerAngles = new Vector3(0f, (float)random.NextDouble() * 360f, 0f);
        // The box hangs on Look, which does not carry the boulder's stretch, so the stretch is
        // multiplied in here.
        Solid(look, new Vector3(0f, 0.35f * stretch.Y, 0f), new Vector3(1.1f * stretch.X, 0.8f * stretch.Y, 1.1f * stretch.Z));
    }

    /// <summary>
    /// There is no Solid box, as with the flag and the cloud, so a bush does not bend walkers'
    /// paths.
    /// </summary>
    private static void Bush(Scene scene, SceneObject look, bool moving)
    {
        var leaves = Look(scene, "Bush", Color.FromHex("#4fb548"));
        var berries = Look(scene, "Berries", Color.FromHex("#ff4f7a"));
        Shape(scene, look, "Clump", Mesh.Sphere(0.45f, 6, 4), leaves, new Vector3(0f, 0.3f, 0f), isStatic: !moving);
        Shape(scene, look, "Clump", Mesh.Sphere(0.32f, 6, 4), leaves, new Vector3(0.4f, 0.22f, 0.1f), isStatic: !moving);
        Shape(scene, look, "Clump", Mesh.Sphere(0.3f, 6, 4), leaves, new Vector3(-0.35f, 0.2f, -0.08f), isStatic: !moving);
        Shape(scene, look, "Berry", Mesh.Sphere(0.06f, 4, 3), berries, new Vector3(0.1f, 0.6f, -0.35f), isStatic: !moving);
        Shape(scene, look, "Berry", Mesh.Sphere(0.06f, 4, 3), berries, new Vector3(-0.3f, 0.4f, -0.3f), isStatic: !moving);
    }

    // A pole with a pennant.
    private static void Flag(Scene scene, SceneObject look, bool moving)
    {
        var pole = Look(scene, "Flag pole", Color.FromHex("#e9e4f2"));
        var cloth = Look(scene, "Flag cloth", Color.FromHex("#ff4a4a"));
        Shape(scene, look, "Pole", Mesh.Cylinder(0.04f, 2.6f, 6), pole, new Vector3(0f, 1.3f, 0f), isStatic: !moving);
        Shape(scene, look, "Knob", Mesh.Sphere(0.07f, 6, 4), Look(scene, "Flag knob", Color.FromHex("#ffd23f")), new Vector3(0f, 2.65f, 0f), isStatic: !moving);
        var pennant = scene.Create("Pennant", look);
        pennant.transform.localPosition = new Vector3(0f, 2.3f, 0f);
        // The triangle is listed in both windings, so the cloth has a face on each side and shows
        // from front and back.
        var triangle = Mesh.FromTriangles(
            new[] { new Vector3(0f, 0.25f, 0f), new Vector3(0.9f, 0f, 0f), new Vector3(0f, -0.25f, 0f) },
            new[] { 0, 1, 2, 0, 2, 1 },
            name: "Pennant");
        Shape(scene, pennant, "Cloth", triangle, cloth, Vector3.Zero, isStatic: !moving);
    }

    private static void Windmill(Scene scene, SceneObject look, bool moving)
    {
        var wall = Look(scene, "Windmill wall", Color.FromHex("#f4ead8"));
        var roof = Look(scene, "Windmill roof", Color.FromHex("#d8533c"));
        var sail = Look(scene, "Windmill sail", Color.FromHex("#fff8ee"));
        var wood = Look(scene, "Windmill wood", Color.FromHex("#8a5a3b"));
        Shape(scene, look, "Tower", Mesh.Cylinder(0.9f, 3.2f, 8), wall, new Vector3(0f, 1.6f, 0f), isStatic: !moving);
        Shape(scene, look, "Roof", Mesh.Cone(1.1f, 1.2f, 8), roof, new Vector3(0f, 3.8f, 0f), isStatic: !moving);
        Shape(scene, look, "Door", Mesh.Box(0.5f, 0.9f, 0.1f), wood, new Vector3(0f, 0.45f, -0.88f), isStatic: !moving);
        Solid(look, new Vector3(0f, 2f, 0f), new Vector3(1.8f, 4f, 1.8f));

        // The sails face the route (-Z) and turn about their hub.
        var hub = scene.Create("Sails", look);
        // The tower's wall is at z = -0.9, so at -1.05 the sails turn clear of it. The spars are
        // 2.2 long from a hub 3.1 up, which leaves about 0.9 above the ground.
        hub.transform.localPosition = new Vector3(0f, 3.1f, -1.05f);
        Shape(scene, hub, "Hub", Mesh.Cylinder(0.16f, 0.2f, 8), wood, Vector3.Zero, EulerMath.FromEuler(90f, 0f, 0f));
        var blade = Mesh.Box(0.42f, 2.1f, 0.05f);
        for (var i = 0; i < 4; i++)
        {
            var arm = scene.Create("Arm", hub);
            // Each arm is its own node turned by 0, 90, 180 or 270 degrees, so the sail and spar
            // below are placed once, as if pointing up.
            arm.transform.localRotation = EulerMath.FromEuler(0f, 0f, i * 90f);
            Shape(scene, arm, "Sail", blade, sail, new Vector3(0.14f, 1.15f, -0.06f));
            Shape(scene, arm, "Spar", Mesh.Box(0.06f, 2.2f, 0.06f), wood, new Vector3(0f, 1.1f, -0.02f));
        }
        // The spin belongs to the hub, so the tower stands still. It is added whether or not the
        // entry has a motion.
        var spin = hub.Add<PropsMovement>();
        spin._enableRotation = true;
        spin.rotateZ = 1f;
        spin.rotationSpeed = 40f;
    }

    private static void Crystal(Scene scene, SceneObject look, bool moving)
    {
        var glow = Look(scene, "Crystal", Color.FromHex("#7ae0ff"));
        var glowPink = Look(scene, "Crystal pink", Color.FromHex("#d58cff"));
        // Gem is centred on its origin, so half its height, 0.7 of 1.4, puts the foot on the
        // ground. The two leaning shards sit a little lower than half their height, since tilting
        // shortens their reach.
        Shape(scene, look, "Shard", Gem(0.28f, 1.4f), glow, new Vector3(0f, 0.7f, 0f), isStatic: !moving);
        Shape(scene, look, "Shard", Gem(0.18f, 0.9f), glowPink, new Vector3(0.35f, 0.38f, 0.1f), EulerMath.FromEuler(0f, 30f, -22f), isStatic: !moving);
        Shape(scene, look, "Shard", Gem(0.15f, 0.7f), glow, new Vector3(-0.3f, 0.3f, -0.05f), EulerMath.FromEuler(10f, 0f, 25f), isStatic: !moving);
        Solid(look, new Vector3(0f, 0.7f, 0f), new Vector3(0.8f, 1.4f, 0.6f));
    }

    // Puffs of white that drift slowly from side to side.
    private static void Cloud(Scene scene, SceneObject look)
    {
        var white = Look(scene, "Cloud", Color.FromHex("#ffffff"), Material.Kind.Unlit);
        var shade = Look(scene, "Cloud shade", Color.FromHex("#e6ecf7"), Material.Kind.Unlit);
        Shape(scene, look, "Puff", Mesh.Sphere(1.2f, 7, 5), white, Vector3.Zero);
        Shape(scene, look, "Puff", Mesh.Sphere(0.9f, 7, 5), white, new Vector3(1.3f, -0.2f, 0.1f));
        Shape(scene, look, "Puff", Mesh.Sphere(0.85f, 7, 5), shade, new Vector3(-1.25f, -0.25f, 0f));
        Shape(scene, look, "Puff", Mesh.Sphere(0.7f, 7, 5), white, new Vector3(0.4f, 0.7f, -0.1f));
        // The drift sits on Look, which leaves the root free for the entry's motion.
        var drift = look.Add<PropsMovement>();
        drift._enableMove = true;
        drift.moveX = 1f;
        drift.movementSpeed = 0.35f;
        drift.moveDistance = 4f;
    }

    // A lumpy ball: a low sphere with every corner pushed in or out a little.
    private static Mesh Boulder(Random random, float radius)
    {
        var sphere = Mesh.Sphere(radius, 7, 5, smooth: true);
        var vertices = new Vector3[sphere.vertexCount];
        var offsets = new Dictionary<(int, int, int), float>();
        for (var i = 0; i < vertices.Length; i++)
        {
            var v = sphere.vertices[i];
            // Coincident vertices (seams, poles) share their push, so the surface stays closed.
            var key = ((int)MathF.Round(v.X * 1000f), (int)MathF.Round(v.Y * 1000f), (int)MathF.Round(v.Z * 1000f));
            if (!offsets.TryGetValue(key, out var push))
            {
                // The push lies between 0.8 and 1.15, so a radius of 0.6 becomes 0.48 to 0.69. One
                // number is drawn per distinct position, to a thousandth, and not per vertex.
                push = 0.8f + (float)random.NextDouble() * 0.35f;
                offsets[key] = push;
            }
            vertices[i] = v * push;
        }
        // Only positions moved, so the sphere's triangles still fit vertex for vertex.
        var triangles = new int[sphere.triangles.Count];
        for (var i = 0; i < triangles.Length; i++) triangles[i] = sphere.triangles[i];
        return Mesh.FromTriangles(vertices, triangles, name: "Boulder");
    }

    // A six-sided shard with a pointed top and a short pointed foot, standing on y.
    private static Mesh Gem(float radius, float height)
    {
        const int sides = 6;
        // Vertex order matters to the indices below: 0 is the top point, 1 the foot, 2 to 7 the
        // upper ring and 8 to 13 the lower ring.
        var vertices = new List<Vector3> { new(0f, height * 0.5f, 0f), new(0f, -height * 0.5f, 0f) };
        for (var i = 0; i < sides; i++)
        {
            var angle = MathF.PI * 2f * i / sides;
            vertices.Add(new Vector3(MathF.Cos(angle) * radius, height * 0.2f, -MathF.Sin(angle) * radius));
        }
        for (var i = 0; i < sides; i++)
        {
            var angle = MathF.PI * 2f * i / sides;
            vertices.Add(new Vector3(MathF.Cos(angle) * radius, -height * 0.35f, -MathF.Sin(angle) * radius));
        }
        var triangles = new List<int>();
        for (var i = 0; i < sides; i++)
        {
            var upper = 2 + i;
            // The remainder closes the ring: for i = 5 the upper pair is 7 and 2, and the lower
            // pair 13 and 8.
            var upperNext = 2 + (i + 1) % sides;
            var lower = 2 + sides + i;
            var lowerNext = 2 + sides + (i + 1) % sides;
            triangles.AddRange(new[] { 0, upper, upperNext });
            triangles.AddRange(new[] { upper, lower, lowerNext, upper, lowerNext, upperNext });
            // The foot takes lowerNext before lower, the reverse of the top's order, because it is
            // seen from below; this keeps all faces winding the same way from outside.
            triangles.AddRange(new[] { 1, lowerNext, lower });
        }
        return Mesh.FromTriangles(vertices.ToArray(), triangles.ToArray(), name: "Gem");
    }
}
