using System;
using System.Collections.Generic;
using System.Numerics;
using Hatchet.Game.Enemies;
using Hatchet.Platform.Core;
using Hatchet.Platform.Physics;
using Hatchet.Platform.Rendering;
using static Hatchet.Game.Content.Art.EnemyLook;

namespace Hatchet.Game.Content.Art;

/// <summary>
/// The enemy's body: a chunky low-poly humanoid about 2 units tall, facing +Z, every bone at rest with no rotation
/// so that clips and joints read in the root's axes. Hips, spine, head, upper arms, forearms, thighs and shins carry
/// kinematic rigid bodies, colliders tagged "Enemy" and character joints to their parent bone (the ragdoll; the
/// physics keeps the bones of one skeleton from colliding with each other). The body is drawn by one skinned mesh
/// renderer on the root's first child, its pieces carried by the bones.
/// </summary>
public static class EnemyRig
{
    public const string MeshName = "EnemyMesh";
    public const string HipsName = "Hips";
    public const string SpineName = "Spine";
    /// <summary>The head bone carries the head collider, so it is the object the axe knows by this name.</summary>
    public const string HeadName = "Male_Head";
    public const string FaceName = "Face";
    public const string LeftUpperArmName = "LeftUpperArm";
    public const string LeftLowerArmName = "LeftLowerArm";
    public const string RightUpperArmName = "RightUpperArm";
    public const string RightLowerArmName = "RightLowerArm";
    public const string LeftUpperLegName = "LeftUpperLeg";
    public const string LeftLowerLegName = "LeftLowerLeg";
    public const string RightUpperLegName = "RightUpperLeg";
    public const string RightLowerLegName = "RightLowerLeg";
    public const string EnemyTag = "Enemy";

    /// <summary>Height of the hips above the feet at rest.</summary>
    public const float HipsHeight = 0.95f;

    /// <summary>Where the front of the face quad sits on the head, and its size.</summary>
    public static readonly Vector3 FaceCentre = new(0f, 0.21f, 0.191f);
    public const float FaceSize = 0.34f;

    private static readonly Lazy<Dictionary<string, Mesh>> BoneMeshes = new(BuildBoneMeshes);
    private static readonly Lazy<Mesh> FaceQuad = new(BuildFaceQuad);
    private static readonly Lazy<Material> FaceMaterial = new(() => new Material("Enemy face", null, Material.Kind.Transparent) { mainTexture = FaceTextures.All[0] });

    /// <summary>The bones an enemy's behaviour refers to.</summary>
    public sealed class Bones
    {
        public SceneObject mesh = null!;
        public SceneObject hips = null!;
        public SceneObject spine = null!;
        public SceneObject head = null!;
        public SceneObject face = null!;
        public SceneObject leftUpperArm = null!;
        public SceneObject leftLowerArm = null!;
        public SceneObject rightUpperArm = null!;
        public SceneObject rightLowerArm = null!;
    }

    // One ragdoll bone: where it sits on its parent, its mass, its collider and its joint (axes in the root's frame).
    private readonly record struct BoneSpec(
        string name, string? parent, Vector3 at, float mass, ColliderSpec collider,
        Vector3 twistAxis, Vector3 swingAxis, float lowTwist, float highTwist, float swing1, float swing2);

    private enum Shape
    {
        Box,
        Capsule,
        Sphere,
    }

    // Turning speed (rad/s) under which a bone counts as lying still.
    private const float RestingTurn = 1.5f;

    // A capsule or sphere uses radius (and height); a box uses size.
    private readonly record struct ColliderSpec(Shape shape, Vector3 centre, Vector3 size, float radius, float height);

    private static ColliderSpec Box(Vector3 centre, Vector3 size) => new(Shape.Box, centre, size, 0f, 0f);

    private static ColliderSpec Capsule(Vector3 centre, float radius, float height) => new(Shape.Capsule, centre, Vector3.Zero, radius, height);

    private static ColliderSpec Sphere(Vector3 centre, float radius) => new(Shape.Sphere, centre, Vector3.Zero, radius, 0f);

    // Arms hinge about ±x so that their limits mirror: negative twist swings a left arm forward, positive a right one.
    private static readonly BoneSpec[] Skeleton =
    {
        new(HipsName, null, new(0f, HipsHeight, 0f), 3.5f, Box(new(0f, 0f, 0f), new(0.38f, 0.24f, 0.25f)), default, default, 0, 0, 0, 0),
        new(SpineName, HipsName, new(0f, 0.13f, 0f), 3.5f, Box(new(0f, 0.25f, 0f), new(0.44f, 0.48f, 0.28f)), Vector3.UnitX, Vector3.UnitZ, -20f, 20f, 10f, 10f),
        new(HeadName, SpineName, new(0f, 0.52f, 0f), 1.5f, Sphere(new(0f, 0.21f, 0f), 0.22f), Vector3.UnitX, Vector3.UnitZ, -40f, 25f, 25f, 25f),
        new(LeftUpperArmName, SpineName, new(-0.29f, 0.44f, 0f), 1.2f, Capsule(new(0f, -0.15f, 0f), 0.07f, 0.32f), Vector3.UnitX, Vector3.UnitZ, -85f, 10f, 80f, 30f),
        new(LeftLowerArmName, LeftUpperArmName, new(0f, -0.30f, 0f), 1.0f, Capsule(new(0f, -0.16f, 0f), 0.065f, 0.34f), Vector3.UnitX, Vector3.UnitZ, -135f, 0f, Enemy.ForearmSwing, Enemy.ForearmSwing),
        new(RightUpperArmName, SpineName, new(0.29f, 0.44f, 0f), 1.2f, Capsule(new(0f, -0.15f, 0f), 0.07f, 0.32f), -Vector3.UnitX, Vector3.UnitZ, -10f, 85f, 85f, 30f),
        new(RightLowerArmName, RightUpperArmName, new(0f, -0.30f, 0f), 1.0f, Capsule(new(0f, -0.16f, 0f), 0.065f, 0.34f), -Vector3.UnitX, Vector3.UnitZ, -2f, 130f, Enemy.ForearmSwing, Enemy.ForearmSwing),
        new(LeftUpperLegName, HipsName, new(-0.12f, -0.06f, 0f), 2.0f, Capsule(new(0f, -0.22f, 0f), 0.09f, 0.46f), Vector3.UnitX, Vector3.UnitZ, -80f, 20f, 25f, 15f),
        new(LeftLowerLegName, LeftUpperLegName, new(0f, -0.44f, 0f), 1.5f, Capsule(new(0f, -0.22f, 0f), 0.08f, 0.44f), Vector3.UnitX, Vector3.UnitZ, 0f, 120f, 0f, 0f),
        new(RightUpperLegName, HipsName, new(0.12f, -0.06f, 0f), 2.0f, Capsule(new(0f, -0.22f, 0f), 0.09f, 0.46f), Vector3.UnitX, Vector3.UnitZ, -80f, 20f, 25f, 15f),
        new(RightLowerLegName, RightUpperLegName, new(0f, -0.44f, 0f), 1.5f, Capsule(new(0f, -0.22f, 0f), 0.08f, 0.44f), Vector3.UnitX, Vector3.UnitZ, 0f, 120f, 0f, 0f),
    };

    /// <summary>Builds the mesh object and the skeleton under <paramref name="root"/>, in the colours of a look.</summary>
    public static Bones Build(Scene scene, SceneObject root, int look)
    {
        var bones = new Bones();

        // The first child draws the body; the dead material replaces its material.
        bones.mesh = scene.Create(MeshName, root);
        var skin = bones.mesh.Add<SkinnedMeshRenderer>();
        skin.sharedMaterial = Body(look);

        var made = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        foreach (var spec in Skeleton)
        {
            var parent = spec.parent == null ? root : made[spec.parent];
            var bone = scene.Create(spec.name, parent);
            bone.transform.localPosition = spec.at;
            made.Add(spec.name, bone);

            // Kinematic from the start: the animation holds the skeleton until the first hit.
            var rigidbody = bone.Add<Rigidbody>();
            rigidbody.mass = spec.mass;
            rigidbody.isKinematic = true;
            rigidbody.angularDrag = 0.3f;
            // A lying ragdoll settles into small twitches on its joint limits, never to stillness: counted as rest,
            // the corpse sleeps and costs nothing until a blast, a falling floor, an axe or a body wakes it.
            rigidbody.sleepAngularThreshold = RestingTurn;
            AddCollider(bone, spec.collider);
            bone.tag = EnemyTag;
            if (spec.parent != null)
            {
                var joint = bone.Add<CharacterJoint>();
                joint.connectedBody = made[spec.parent].Get<Rigidbody>();
                joint.axis = spec.twistAxis;
                joint.swingAxis = spec.swingAxis;
                joint.lowTwistLimit = new SoftJointLimit(spec.lowTwist);
                joint.highTwistLimit = new SoftJointLimit(spec.highTwist);
                joint.swing1Limit = new SoftJointLimit(spec.swing1);
                joint.swing2Limit = new SoftJointLimit(spec.swing2);
                joint.enableProjection = true;
            }
            skin.AddPart(bone.transform, BoneMeshes.Value[spec.name], Matrix4x4.Identity);
        }

        bones.hips = made[HipsName];
        bones.spine = made[SpineName];
        bones.head = made[HeadName];
        bones.leftUpperArm = made[LeftUpperArmName];
        bones.leftLowerArm = made[LeftLowerArmName];
        bones.rightUpperArm = made[RightUpperArmName];
        bones.rightLowerArm = made[RightLowerArmName];

        // A hit here is a headshot unless a helmet is worn; the axe reads the helmet off the Head behaviour.
        bones.head.tag = Enemy.HeadTag;
        bones.head.Add<Head>();

        bones.face = scene.Create(FaceName, bones.head);
        bones.face.transform.localPosition = FaceCentre;
        var faceRenderer = bones.face.Add<MeshRenderer>();
        faceRenderer.mesh = FaceQuad.Value;
        faceRenderer.sharedMaterial = FaceMaterial.Value;
        return bones;
    }

    private static void AddCollider(SceneObject bone, ColliderSpec spec)
    {
        switch (spec.shape)
        {
            case Shape.Box:
                var box = bone.Add<BoxCollider>();
                box.center = spec.centre;
                box.size = spec.size;
                break;
            case Shape.Capsule:
                var capsule = bone.Add<CapsuleCollider>();
                capsule.center = spec.centre;
                capsule.radius = spec.radius;
                capsule.height = spec.height;
                capsule.direction = 1;
                break;
            case Shape.Sphere:
                var sphere = bone.Add<SphereCollider>();
                sphere.center = spec.centre;
                sphere.radius = spec.radius;
                break;
        }
    }

    /// <summary>Every bone's pieces merged into one mesh, in the bone's own frame.</summary>
    private static Dictionary<string, Mesh> BuildBoneMeshes()
    {
        var box = Mesh.Box(1f, 1f, 1f);
        (Mesh, Matrix4x4) B(Swatch swatch, Vector3 at, Vector3 size) => Piece(box, swatch, at, null, size);

        return new Dictionary<string, Mesh>(StringComparer.Ordinal)
        {
            [HipsName] = Merge("Enemy hips", new[]
            {
                B(Swatch.Trousers, new(0f, -0.01f, 0f), new(0.38f, 0.22f, 0.25f)),
                B(Swatch.Leather, new(0f, 0.10f, 0f), new(0.41f, 0.07f, 0.27f)),
                B(Swatch.Gold, new(0f, 0.10f, 0.14f), new(0.08f, 0.055f, 0.02f)),
                B(Swatch.Tunic, new(0f, -0.05f, 0.128f), new(0.26f, 0.16f, 0.02f)),
                B(Swatch.Tunic, new(0f, -0.05f, -0.128f), new(0.30f, 0.16f, 0.02f)),
            }),
            [SpineName] = Merge("Enemy chest", new[]
            {
                (Tinted(TaperedBox(new(0.40f, 0.26f), new(0.48f, 0.29f), 0.48f), Swatch.Tunic), Matrix4x4.CreateTranslation(0f, 0.01f, 0f)),
                B(Swatch.Trim, new(0f, 0.25f, 0.135f), new(0.07f, 0.46f, 0.03f)),
                B(Swatch.Trim, new(0f, 0.49f, 0f), new(0.30f, 0.04f, 0.25f)),
                Piece(Mesh.Cylinder(0.075f, 0.12f, 8), Swatch.Skin, new(0f, 0.53f, 0f)),
                B(Swatch.Leather, new(0.11f, 0.3f, 0.142f), new(0.04f, 0.4f, 0.02f)),
            }),
            [HeadName] = Merge("Enemy head", new[]
            {
                B(Swatch.Skin, new(0f, 0.21f, 0f), new(0.42f, 0.40f, 0.38f)),
                B(Swatch.Hair, new(0f, 0.425f, -0.01f), new(0.43f, 0.08f, 0.405f)),
                B(Swatch.Hair, new(0f, 0.28f, -0.175f), new(0.43f, 0.28f, 0.07f)),
                B(Swatch.Hair, new(-0.21f, 0.31f, -0.04f), new(0.03f, 0.16f, 0.26f)),
                B(Swatch.Hair, new(0.21f, 0.31f, -0.04f), new(0.03f, 0.16f, 0.26f)),
                B(Swatch.SkinShade, new(-0.22f, 0.21f, 0f), new(0.04f, 0.1f, 0.08f)),
                B(Swatch.SkinShade, new(0.22f, 0.21f, 0f), new(0.04f, 0.1f, 0.08f)),
                B(Swatch.SkinShade, new(0f, 0.165f, 0.205f), new(0.065f, 0.07f, 0.05f)),
            }),
            [LeftUpperArmName] = UpperArm("Enemy left upper arm"),
            [RightUpperArmName] = UpperArm("Enemy right upper arm"),
            [LeftLowerArmName] = Forearm("Enemy left forearm"),
            [RightLowerArmName] = Forearm("Enemy right forearm"),
            [LeftUpperLegName] = Thigh("Enemy left thigh"),
            [RightUpperLegName] = Thigh("Enemy right thigh"),
            [LeftLowerLegName] = Shin("Enemy left shin"),
            [RightLowerLegName] = Shin("Enemy right shin"),
        };

        Mesh UpperArm(string name) => Merge(name, new[]
        {
            B(Swatch.Tunic, new(0f, -0.02f, 0f), new(0.17f, 0.12f, 0.17f)),
            B(Swatch.Tunic, new(0f, -0.15f, 0f), new(0.14f, 0.26f, 0.14f)),
            B(Swatch.Trim, new(0f, -0.27f, 0f), new(0.15f, 0.04f, 0.15f)),
        });

        Mesh Forearm(string name) => Merge(name, new[]
        {
            B(Swatch.Skin, new(0f, -0.08f, 0f), new(0.11f, 0.16f, 0.11f)),
            B(Swatch.Leather, new(0f, -0.18f, 0f), new(0.125f, 0.11f, 0.125f)),
            B(Swatch.Skin, new(0f, -0.28f, 0.005f), new(0.11f, 0.1f, 0.11f)),
        });

        Mesh Thigh(string name) => Merge(name, new[]
        {
            B(Swatch.Trousers, new(0f, -0.21f, 0f), new(0.17f, 0.45f, 0.18f)),
        });

        Mesh Shin(string name) => Merge(name, new[]
        {
            B(Swatch.Trousers, new(0f, -0.12f, 0f), new(0.15f, 0.26f, 0.16f)),
            B(Swatch.Boots, new(0f, -0.32f, 0f), new(0.165f, 0.18f, 0.18f)),
            B(Swatch.Boots, new(0f, -0.405f, 0.05f), new(0.165f, 0.09f, 0.28f)),
            B(Swatch.Leather, new(0f, -0.225f, 0f), new(0.175f, 0.035f, 0.19f)),
        });
    }

    /// <summary>A box that widens from its bottom to its top, bottom at y = 0; sizes are (width, depth).</summary>
    private static Mesh TaperedBox(Vector2 bottom, Vector2 top, float height)
    {
        Vector3 Corner(Vector2 size, float y, int sx, int sz) => new(sx * size.X * 0.5f, y, sz * size.Y * 0.5f);
        var v = new[]
        {
            Corner(bottom, 0f, -1, -1), Corner(bottom, 0f, 1, -1), Corner(bottom, 0f, 1, 1), Corner(bottom, 0f, -1, 1),
            Corner(top, height, -1, -1), Corner(top, height, 1, -1), Corner(top, height, 1, 1), Corner(top, height, -1, 1),
        };
        // Outward faces, counter-clockwise seen from outside.
        var t = new[]
        {
            0, 1, 2, 0, 2, 3, // bottom
            4, 6, 5, 4, 7, 6, // top
            3, 2, 6, 3, 6, 7, // front (+z)
            1, 0, 4, 1, 4, 5, // back
            2, 1, 5, 2, 5, 6, // right
            0, 3, 7, 0, 7, 4, // left
        };
        return Mesh.FromTriangles(v, t, null, smooth: false, "Tapered box");
    }

    /// <summary>The face: a square facing +Z whose texture reads the right way round from in front of the enemy.</summary>
    private static Mesh BuildFaceQuad()
    {
        // The plane faces up with v along +z; tipping it forward makes v run down the face, and mirroring x puts
        // the texture's left on the viewer's left.
        var plane = Mesh.Plane(FaceSize, FaceSize);
        var turn = Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateFromQuaternion(EulerMath.FromEuler(90f, 0f, 0f));
        return Mesh.Combine(new[] { (plane, turn) }, "Enemy face");
    }
}
