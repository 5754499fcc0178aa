using System;
using System.Collections.Generic;

namespace Hatchet.Platform.Rendering;

/// <summary>
/// How a surface looks: a main colour (the colour property "_Color"), other named colours, an optional main texture
/// and a <see cref="kind"/>. Materials are shared: changing one recolours every renderer that uses it, unless a
/// renderer made its own copy through <c>material</c>.
/// </summary>
public sealed class Material
{
    /// <summary>The name under which <see cref="color"/> is also reachable by <see cref="GetColor"/>.</summary>
    public const string MainColorName = "_Color";

    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);

    public enum Kind
    {
        /// <summary>Lit by the sun and ambient light, fogged, opaque.</summary>
        Lit,

        /// <summary>Shows its colour as it is (no light), fogged, opaque.</summary>
        Unlit,

        /// <summary>Unlit and alpha-blended over what is behind it, fogged; for effects, markers and blob shadows.</summary>
        Transparent,
    }

    public Material(string name = "Material", Color? color = null, Kind kind = Kind.Lit)
    {
        this.name = name;
        this.kind = kind;
        colors[MainColorName] = color ?? Color.white;
    }

    public string name { get; set; }

    public Kind kind { get; set; }

    public Color color
    {
        get => colors[MainColorName];
        set => colors[MainColorName] = value;
    }

    /// <summary>Multiplied with <see cref="color"/>; null draws the colour alone.</summary>
    public Texture? mainTexture { get; set; }

    public bool HasColor(string propertyName) => colors.ContainsKey(propertyName);

    /// <summary>The named colour; throws KeyNotFoundException naming the material when it has none of that name.</summary>
    public Color GetColor(string propertyName) =>
        colors.TryGetValue(propertyName, out var value)
            ? value
            : throw new KeyNotFoundException($"Material '{name}' has no colour property '{propertyName}'.");

    public void SetColor(string propertyName, Color value) => colors[propertyName] = value;

    /// <summary>A separate material with the same colours, texture (shared, not copied) and kind.</summary>
    public Material Clone()
    {
        var copy = new Material(name, color, kind) { mainTexture = mainTexture };
        foreach (var (key, value) in colors) copy.colors[key] = value;
        return copy;
    }

    public override string ToString() => name;
}
