using System;
using System.Collections.Generic;
using System.Numerics;
using Hatchet.Platform.Rendering;

namespace Hatchet.Game.Content.Art;

/// <summary>
/// The colours of the enemies. A body is drawn with one material, so its colours come from a small palette texture
/// and every mesh piece points its texture coordinates at one swatch. Each look is one palette (tunic, trim,
/// trousers, hair, shield paint); the dead material is the first palette greyed.
/// </summary>
public static class EnemyLook
{
    public const int LookCount = 4;

    // A 4 x 4 grid of swatches, 4 pixels each, sampled without smoothing so swatches never bleed.
    private const int Grid = 4;
    private const int SwatchPixels = 4;

    public enum Swatch
    {
        Skin,
        Hair,
        Tunic,
        Trim,
        Trousers,
        Boots,
        Leather,
        Gold,
        Steel,
        DarkSteel,
        Wood,
        ShieldPaint,
        SkinShade,
        Cloth,
        Horn,
        Eye,
    }

    public static readonly Color Skin = Color.FromHex("#f0b98d");

    private static readonly Lazy<Material[]> LookMaterials = new(() =>
    {
        var materials = new Material[LookCount];
        for (var i = 0; i < LookCount; i++)
        {
            materials[i] = new Material($"Enemy look {i}") { mainTexture = PaletteTexture(Palette(i), $"Enemy palette {i}") };
        }
        return materials;
    });

    /// <summary>The shared body material of a look; looks wrap around.</summary>
    public static Material Body(int look) => LookMaterials.Value[((look % LookCount) + LookCount) % LookCount];

    /// <summary>A fresh greyed material for the dead, registered once per game as "Material/Enemy_dead".</summary>
    public static Material CreateDeadMaterial()
    {
        var palette = Palette(0);
        for (var i = 0; i < palette.Length; i++) palette[i] = Greyed(palette[i]);
        return new Material("Enemy_dead") { mainTexture = PaletteTexture(palette, "Enemy palette dead") };
    }

    /// <summary>A colour drained to a cool grey of about the same lightness.</summary>
    public static Color Greyed(Color c)
    {
        var l = 0.3f * c.r + 0.59f * c.g + 0.11f * c.b;
        var g = 0.25f + 0.55f * l;
        return new Color(g * 0.94f, g * 0.96f, g * 1.04f, c.a);
    }

    /// <summary>The texture coordinate of a swatch's centre.</summary>
    public static Vector2 Uv(Swatch swatch)
    {
        var i = (int)swatch;
        return new Vector2((i % Grid + 0.5f) / Grid, (i / Grid + 0.5f) / Grid);
    }

    /// <summary>A copy of a mesh coloured by one swatch.</summary>
    public static Mesh Tinted(Mesh source, Swatch swatch)
    {
        var count = source.vertexCount;
        var vertices = new Vector3[count];
        var normals = new Vector3[count];
        var uv = new Vector2[count];
        var triangles = new int[source.triangles.Count];
        for (var i = 0; i < count; i++)
        {
            vertices[i] = source.vertices[i];
            normals[i] = source.normals[i];
            uv[i] = Uv(swatch);
        }
        for (var i = 0; i < triangles.Length; i++) triangles[i] = source.triangles[i];
        var mesh = new Mesh($"{source.name} {swatch}");
        mesh.SetData(vertices, triangles, normals, uv);
        return mesh;
    }

    /// <summary>One piece of a merged mesh: a shape in a swatch, placed by position, Euler degrees and scale.</summary>
    public static (Mesh mesh, Matrix4x4 transform) Piece(Mesh shape, Swatch swatch, Vector3 position, Vector3? euler = null, Vector3? scale = null)
    {
        var rotation = euler == null ? Quaternion.Identity : Platform.Core.EulerMath.FromEuler(euler.Value);
        var matrix = Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        return (Tinted(shape, swatch), matrix);
    }

    public static Mesh Merge(string name, IReadOnlyList<(Mesh mesh, Matrix4x4 transform)> pieces) => Mesh.Combine(pieces, name);

    private static Color[] Palette(int look)
    {
        var (tunic, trim, trousers, hair, paint) = look switch
        {
            0 => ("#d7263d", "#f4d35e", "#3d3b5c", "#6b3e26", "#1b98e0"),
            1 => ("#2e86de", "#f5f5f5", "#4a3b2c", "#f2c14e", "#e4572e"),
            2 => ("#3bb273", "#f7e463", "#5c3d2e", "#2b2b2b", "#e15554"),
            _ => ("#7b4fd1", "#f4a259", "#2f3e46", "#b5522b", "#f4d35e"),
        };
        var colours = new Color[Grid * Grid];
        colours[(int)Swatch.Skin] = Skin;
        colours[(int)Swatch.Hair] = Color.FromHex(hair);
        colours[(int)Swatch.Tunic] = Color.FromHex(tunic);
        colours[(int)Swatch.Trim] = Color.FromHex(trim);
        colours[(int)Swatch.Trousers] = Color.FromHex(trousers);
        colours[(int)Swatch.Boots] = Color.FromHex("#4a2c1d");
        colours[(int)Swatch.Leather] = Color.FromHex("#8a5a2b");
        colours[(int)Swatch.Gold] = Color.FromHex("#f2b632");
        colours[(int)Swatch.Steel] = Color.FromHex("#c9d3dd");
        colours[(int)Swatch.DarkSteel] = Color.FromHex("#6c7a89");
        colours[(int)Swatch.Wood] = Color.FromHex("#a86a3d");
        colours[(int)Swatch.ShieldPaint] = Color.FromHex(paint);
        colours[(int)Swatch.SkinShade] = Color.FromHex("#d9976b");
        colours[(int)Swatch.Cloth] = Color.FromHex("#e9e2d0");
        colours[(int)Swatch.Horn] = Color.FromHex("#f3ead2");
        colours[(int)Swatch.Eye] = Color.FromHex("#2a1a14");
        return colours;
    }

    private static Texture PaletteTexture(Color[] colours, string name)
    {
        var size = Grid * SwatchPixels;
        var texture = new Texture(size, size, name) { smooth = false };
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                texture.pixels[y * size + x] = colours[(y / SwatchPixels) * Grid + x / SwatchPixels].ToColor32();
            }
        }
        texture.MarkChanged();
        return texture;
    }
}
