using Hatchet.Platform.Core;

namespace Hatchet.Platform.Rendering;

/// <summary>
/// Draws with one material. <see cref="sharedMaterial"/> may be shared with other renderers; reading
/// <see cref="material"/> gives this renderer its own copy the first time (and again after a new shared material is set),
/// so changes through it show on this renderer only.
/// </summary>
public abstract class Renderer : Component
{
    private Material? ownCopy;

    public Material? sharedMaterial { get; set; }

    /// <summary>This renderer's own material; made on first use by copying the shared one, which it then replaces.</summary>
    public Material material
    {
        get
        {
            if (ownCopy == null || !ReferenceEquals(sharedMaterial, ownCopy))
            {
                ownCopy = sharedMaterial?.Clone() ?? new Material();
                sharedMaterial = ownCopy;
            }
            return ownCopy;
        }
        set
        {
            ownCopy = value;
            sharedMaterial = value;
        }
    }
}
