using System.Numerics;

namespace Hatchet.Platform.Ui;

/// <summary>A rectangle in window pixels: top-left corner (x, y; y down) and size.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public Vector2 min => new(x, y);

    public Vector2 max => new(x + width, y + height);

    public Vector2 size => new(width, height);

    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);

    /// <summary>Edges count as inside, so adjacent rectangles leave no gap between them.</summary>
    public bool Contains(Vector2 point) => point.X >= x && point.Y >= y && point.X <= x + width && point.Y <= y + height;

    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
}
