using System.Numerics;
using Hatchet.Platform.Core;
using Hatchet.Platform.Rendering;
using static Hatchet.Game.Content.Art.ModelParts;

namespace Hatchet.Game.Content.Art;

/// <summary>
/// The low-poly throwing axe: the handle along y centred on the origin, the head at the top with its edge facing +z
/// and the blade's flat faces toward ±x. Its meshes and materials are made once and shared by every copy.
/// </summary>
internal sealed class AxeModel
{
    /// <summary>Drawn at this scale of the measures below: 42 cm from knob to head.</summary>
    public const float Size = 0.75f;

    /// <summary>Where the middle of the edge lies in the built model, the part that bites into a surface.</summary>
    public static readonly Vector3 EdgeMiddle = new Vector3(0f, 0.25f, 0.145f) * Size;

    public readonly Material wood = new("Axe handle", Color.FromHex("#b8733a"));
    public readonly Material leather = new("Axe grip", Color.FromHex("#5a2e14"));
    public readonly Material steel = new("Axe head", Color.FromHex("#c3ccd8"));
    public readonly Material darkSteel = new("Axe eye", Color.FromHex("#6e7888"));
    public readonly Material edge = new("Axe edge", Color.FromHex("#eef3f8"));

    private readonly Mesh handle = Mesh.Cylinder(0.017f, 0.56f, 6);
    private readonly Mesh grip = Mesh.Cylinder(0.021f, 0.15f, 6);
    private readonly Mesh knob = Mesh.Cylinder(0.024f, 0.025f, 6);
    private readonly Mesh eye = Frustum(new Vector3(0.034f, 0.07f, 0.065f), 1f, 0.85f, "Axe eye");
    private readonly Mesh poll = Mesh.Box(0.03f, 0.045f, 0.025f);
    private readonly Mesh blade = Prism(new[]
    {
        new Vector2(0.035f, 0.215f), new Vector2(0.035f, 0.28f), new Vector2(0.138f, 0.335f),
        new Vector2(0.148f, 0.255f), new Vector2(0.138f, 0.162f),
    }, 0.03f, 0.35f, "Axe blade");
    private readonly Mesh edgeStrip = Prism(new[]
    {
        new Vector2(0.128f, 0.168f), new Vector2(0.138f, 0.16f), new Vector2(0.153f, 0.255f),
        new Vector2(0.138f, 0.337f), new Vector2(0.128f, 0.328f),
    }, 0.013f, 0.5f, "Axe edge");

    /// <summary>Builds the model under <paramref name="parent"/> as a child named "Model", placed at a local offset and turn.</summary>
    public SceneObject Build(Scene scene, SceneObject parent, Vector3 position = default, Vector3 euler = default)
    {
        var model = Node(scene, parent, "Model", position, euler);
        model.transform.localScale = new Vector3(Size);
        Part(scene, model, "Handle", handle, wood, Vector3.Zero);
        Part(scene, model, "Grip", grip, leather, new Vector3(0f, -0.185f, 0f));
        Part(scene, model, "Knob", knob, darkSteel, new Vector3(0f, -0.28f, 0f));
        Part(scene, model, "Eye", eye, darkSteel, new Vector3(0f, 0.25f, 0.005f));
        Part(scene, model, "Poll", poll, darkSteel, new Vector3(0f, 0.25f, -0.045f));
        Part(scene, model, "Blade", blade, steel, Vector3.Zero);
        Part(scene, model, "Edge", edgeStrip, edge, Vector3.Zero);
        return model;
    }
}
