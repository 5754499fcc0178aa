using System;

namespace Hatchet.Platform.Rendering;

/// <summary>
/// An image made by code: <see cref="width"/> × <see cref="height"/> pixels, row 0 at the top (texture v = 0).
/// <see cref="version"/> rises on every change, so the renderer uploads it again.
/// </summary>
public sealed class Texture
{
    private readonly Color32[] pixelArray;

    public Texture(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture '{name}' needs a positive size, not {width} x {height}.");
        this.width = width;
        this.height = height;
        this.name = name;
        pixelArray = new Color32[width * height];
    }

    public string name { get; set; }

    public int width { get; }

    public int height { get; }

    /// <summary>Smooth (bilinear) sampling when true, hard pixels when false.</summary>
    public bool smooth { get; set; } = true;

    public int version { get; private set; }

    /// <summary>Row-major pixels, row 0 first; after writing into them directly, call <see cref="MarkChanged"/>.</summary>
    public Color32[] pixels => pixelArray;

    public Color32 GetPixel(int x, int y) => pixelArray[Index(x, y)];

    public void SetPixel(int x, int y, Color color) => SetPixel(x, y, color.ToColor32());

    public void SetPixel(int x, int y, Color32 color)
    {
        pixelArray[Index(x, y)] = color;
        version++;
    }

    public void Fill(Color color)
    {
        Array.Fill(pixelArray, color.ToColor32());
        version++;
    }

    public void MarkChanged() => version++;

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside texture '{name}' of {width} x {height}.");
        }
        return y * width + x;
    }
}
