using System.Numerics;
using Hatchet.Game.Content.Art;
using Hatchet.Game.Heroes;
using Hatchet.Game.Presentation;
using Hatchet.Platform.Animation;
using Hatchet.Platform.Core;
using Hatchet.Platform.Rendering;
using static Hatchet.Game.Content.Art.ModelParts;

namespace Hatchet.Game.Content.Prefabs;

/// <summary>The hero: camera at eye height (tagged MainCamera, with Wobble), throw point and the axe arm with its throw animation.</summary>
public static partial class HeroPrefab
{
    /// <summary>Height of the eyes above the hero's feet, in metres.</summary>
    public const float EyeHeight = 1.6f;

    public const string CameraName = "Main Camera";
    public const string ThrowPointName = "Throw point";
    public const string ArmName = "Axe arm";

    // Camera-local placements: the axe leaves a little right of and below the eye, ahead of the arm.
    private static readonly Vector3 ThrowPointOffset = new(0.1f, -0.08f, 0.7f);
    private static readonly Vector3 ArmOffset = new(0.28f, -0.76f, 0.6f);

    public static SceneObject Build(Scene scene)
    {
        var root = scene.Create("Hero");
        var hero = root.Add<Hero>();

        var camera = Node(scene, root, CameraName, new Vector3(0f, EyeHeight, 0f));
        camera.tag = Camera.MainCameraTag;
        var lens = camera.Add<Camera>();
        // Portrait screens are narrow: 75 degrees of height leaves about 46 of width, enough to keep a charging group in view.
        lens.fieldOfView = 75f;
        lens.nearClipPlane = 0.05f;
        lens.farClipPlane = 300f;
        camera.Add<Wobble>();
        camera.Add<CameraShake>();

        hero.throwPoint = Node(scene, camera, ThrowPointName, ThrowPointOffset);
        hero.axeAnim = BuildArm(scene, camera);
        return root;
    }

    /// <summary>A sleeved forearm and fist holding an axe, in view at the lower right, following the camera.</summary>
    private static SceneObject BuildArm(Scene scene, SceneObject camera)
    {
        var skin = new Material("Hero skin", Color.FromHex("#f1b48a"));
        var sleeve = new Material("Hero sleeve", Color.FromHex("#2f6fd6"));
        var bracer = new Material("Hero bracer", Color.FromHex("#7a4520"));
        var axe = new AxeModel();

        var arm = Node(scene, camera, ArmName, ArmOffset);
        var shoulder = Node(scene, arm, ShoulderBone, Vector3.Zero, ShoulderRest);
        Part(scene, shoulder, "Sleeve", Mesh.Cylinder(0.056f, 0.24f, 7), sleeve, new Vector3(0f, 0f, -0.02f), new Vector3(90f, 0f, 0f));
        Part(scene, shoulder, "Cuff", Mesh.Cylinder(0.06f, 0.035f, 7), sleeve, new Vector3(0f, 0f, 0.1f), new Vector3(90f, 0f, 0f));
        Part(scene, shoulder, "Forearm", Frustum(new Vector3(0.078f, 0.22f, 0.07f), 0.8f, 0.8f, "Forearm"), skin, new Vector3(0f, 0f, 0.2f), new Vector3(90f, 0f, 0f));
        Part(scene, shoulder, "Bracer", Mesh.Cylinder(0.047f, 0.11f, 7), bracer, new Vector3(0f, 0f, 0.22f), new Vector3(90f, 0f, 0f));

        var hand = Node(scene, shoulder, HandBone, new Vector3(0f, 0f, 0.32f));
        Part(scene, hand, "Fist", Mesh.Box(0.08f, 0.09f, 0.095f), skin, new Vector3(0f, 0f, 0.035f));
        Part(scene, hand, "Knuckles", Mesh.Box(0.07f, 0.085f, 0.03f), skin, new Vector3(-0.012f, 0f, 0.085f));
        Part(scene, hand, "Thumb", Mesh.Box(0.028f, 0.028f, 0.06f), skin, new Vector3(-0.042f, 0.035f, 0.045f), new Vector3(0f, -20f, 0f));

        // The handle's grip sits in the fist below the view; only the head shows, low in the right corner, leaning
        // out a little with its blade turned to show its flat, so it hides nothing the player aims at.
        var held = Node(scene, hand, HeldAxeBone, HeldAxeHome);
        var grip = Node(scene, held, "Grip", Vector3.Zero, new Vector3(62f, 0f, -8f));
        axe.Build(scene, grip, new Vector3(0f, 0.17f * AxeModel.Size, 0f), new Vector3(0f, -50f, 0f));

        arm.Add<AxeAnim>();
        var animator = arm.Add<Animator>();
        animator.controller = ThrowController();
        return arm;
    }
}
