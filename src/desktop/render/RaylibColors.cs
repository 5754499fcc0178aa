/*
 * Turns platform colours into what raylib takes: four bytes for drawing, or three floats without
 * alpha for shader uniforms.
 */
using System.Numerics;
using PlatformColor = Hatchet.Platform.Rendering.Color;

namespace Hatchet.Desktop.Render;

internal static class RaylibColors
{
    public static Raylib_cs.Color ToRaylib(this PlatformColor c)
    {
        var c32 = c.ToColor32();
        return new Raylib_cs.Color(c32.r, c32.g, c32.b, c32.a);
    }

    public static Vector3 ToRgb(this PlatformColor c) => new(c.r, c.g, c.b);
}
