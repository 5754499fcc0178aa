using System.Numerics;
using Hatchet.Game.Combat;
using Hatchet.Game.Content.Art;
using Hatchet.Platform.Core;
using Hatchet.Platform.Physics;
using Hatchet.Platform.Rendering;
using static Hatchet.Game.Content.Art.ModelParts;

namespace Hatchet.Game.Content.Prefabs;

/// <summary>Templates "Weapon/Axe", "Weapon/Axe insert" and the hit effect.</summary>
public static class WeaponContent
{
    public const string AxePath = "Weapon/Axe";
    public const string InsertPath = "Weapon/Axe insert";
    public const string HitEffectPath = "Weapon/Hit effect";

    /// <summary>
    /// The flying axe's root carries the world scale a loose axe keeps, so it looks the same flying and lying;
    /// its children undo it and are built in metres.
    /// </summary>
    private const float AxeRootScale = 0.1f;

    // Around the middle of the axe, head included: where it spins and what its trigger covers (metres).
    private static readonly Vector3 SpinCentre = new Vector3(0f, 0.08f, 0.03f) * AxeModel.Size;
    private static readonly Vector3 TriggerSize = new Vector3(0.08f, 0.64f, 0.26f) * AxeModel.Size;

    /// <summary>The stuck copy leans out of the surface this far from straight down, before its random tilt (degrees).</summary>
    private const float InsertLean = 60f;

    /// <summary>How deep the edge of the stuck copy sits in the surface, in metres.</summary>
    private const float InsertDepth = 0.045f;

    public static void Register(Resources resources)
    {
        var model = new AxeModel();
        var chips = new[]
        {
            new Material("Chip light wood", Color.FromHex("#e8b878")),
            new Material("Chip dark wood", Color.FromHex("#9a5a2a")),
        };
        var spark = new Material("Spark", Color.FromHex("#fff3b0"), Material.Kind.Unlit);
        var chipMesh = Mesh.Box(0.09f, 0.026f, 0.05f);
        var sparkMesh = Mesh.Box(0.045f, 0.045f, 0.045f);

        var hitEffect = resources.AddTemplate(HitEffectPath, scene =>
        {
            var root = scene.Create("Hit effect");
            for (var i = 0; i < 8; i++) Part(scene, root, "Chip", chipMesh, chips[i % 2], Vector3.Zero, new Vector3(i * 40f, i * 75f, 0f));
            for (var i = 0; i < 5; i++) Part(scene, root, "Spark", sparkMesh, spark, Vector3.Zero);
            root.Add<HitChips>();
            return root;
        });

        resources.AddTemplate(AxePath, scene =>
        {
            var root = scene.Create("Axe");
            root.transform.localScale = new Vector3(AxeRootScale);
            var unscale = new Vector3(1f / AxeRootScale);

            // The first child's box is the trigger that finds what the axe strikes.
            var blade = scene.Create("Blade trigger", root);
            blade.transform.localScale = unscale;
            var trigger = blade.Add<BoxCollider>();
            trigger.isTrigger = true;
            trigger.size = TriggerSize;

            var look = Node(scene, root, "Look", Vector3.Zero);
            look.transform.localScale = unscale;
            model.Build(scene, look, -SpinCentre);

            var body = root.Add<Rigidbody>();
            body.isKinematic = true;
            body.mass = 0.8f;
            var weapon = root.Add<Weapon>();
            weapon.hitEffect = hitEffect;
            return root;
        });

        resources.AddTemplate(InsertPath, scene =>
        {
            // Edge buried in the surface ahead (+z), handle leaning back out toward the thrower.
            var root = scene.Create("Axe insert");
            var turn = EulerMath.FromEuler(InsertLean, 0f, 0f);
            var edge = Vector3.Transform(AxeModel.EdgeMiddle, turn);
            model.Build(scene, root, new Vector3(0f, 0f, InsertDepth) - edge, new Vector3(InsertLean, 0f, 0f));
            return root;
        });
    }
}
