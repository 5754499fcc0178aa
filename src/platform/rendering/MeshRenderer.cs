namespace Hatchet.Platform.Rendering;

/// <summary>Draws one mesh at its object's transform while it is live.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? mesh { get; set; }

    /// <summary>
    /// Set by level content on geometry that never moves: the renderer may merge it with other static geometry of the
    /// same material into one draw. Moving, recolouring or switching it off still shows; it only costs a re-merge.
    /// </summary>
    public bool isStatic { get; set; }
}
