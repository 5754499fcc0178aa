using Hatchet.Platform.Rendering;

namespace Hatchet.Platform.Ui;

/// <summary>A filled rectangle, optionally rounded, optionally showing a texture tinted by its colour.</summary>
public sealed class Image : Graphic
{
    public override bool raycastTarget { get; set; } = true;

    /// <summary>Stretched over the whole rectangle; null fills it with the colour.</summary>
    public Texture? texture { get; set; }

    /// <summary>Radius of the rounded corners in reference pixels; half the shorter side makes a pill or a circle.</summary>
    public float cornerRadius { get; set; }
}
