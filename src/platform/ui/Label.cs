using System.Numerics;
using Hatchet.Platform.Rendering;

namespace Hatchet.Platform.Ui;

/// <summary>Text placed in its rectangle by <see cref="alignment"/>; lines break only at '\n'.</summary>
public sealed class Label : Graphic
{
    public enum Alignment
    {
        TopLeft,
        Top,
        TopRight,
        Left,
        Center,
        Right,
        BottomLeft,
        Bottom,
        BottomRight,
    }

    /// <summary>Labels let touches through unless told otherwise, so text over the view never blocks a throw.</summary>
    public override bool raycastTarget { get; set; }

    public string text { get; set; } = "";

    /// <summary>Height of a line in reference pixels.</summary>
    public float fontSize { get; set; } = 64f;

    public Alignment alignment { get; set; } = Alignment.Center;

    public bool bold { get; set; } = true;

    /// <summary>A copy of the text drawn behind it at <see cref="shadowOffset"/>; clear (the default) draws none.</summary>
    public Color shadowColor { get; set; } = Color.clear;

    /// <summary>In reference pixels, y down.</summary>
    public Vector2 shadowOffset { get; set; } = new(0f, 5f);
}
