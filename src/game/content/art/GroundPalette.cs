using System;
using System.Collections.Generic;
using Hatchet.Platform.Core;
using Hatchet.Platform.Rendering;

namespace Hatchet.Game.Content.Art;

/// <summary>The ground colours a level names, and one shared material per colour so that static ground batches well.</summary>
public static class GroundPalette
{
    public static readonly IReadOnlyDictionary<string, Color> Colors = new Dictionary<string, Color>(StringComparer.Ordinal)
    {
        ["grass"] = Color.FromHex("#7cc95a"),
        ["stone"] = Color.FromHex("#a3a6b4"),
        ["wood"] = Color.FromHex("#b98352"),
        ["sand"] = Color.FromHex("#ecd08f"),
        ["snow"] = Color.FromHex("#f2f6fb"),
        ["dirt"] = Color.FromHex("#9a6b47"),
    };

    /// <summary>A palette name or "#rrggbb".</summary>
    public static bool IsColor(string name) => Colors.ContainsKey(name) || IsHex(name);

    /// <summary>The shared material of a colour, registered as an asset of the engine on first use.</summary>
    public static Material Material(Resources resources, string name)
    {
        var path = "Material/Ground/" + name;
        if (resources.TryLoad<Material>(path) is { } existing) return existing;
        var color = Colors.TryGetValue(name, out var named) ? named : Color.FromHex(name);
        var material = new Material("Ground " + name, color);
        resources.AddAsset(path, material);
        return material;
    }

    private static bool IsHex(string s)
    {
        if (s.Length != 7 || s[0] != '#') return false;
        for (var i = 1; i < 7; i++)
        {
            if (!Uri.IsHexDigit(s[i])) return false;
        }
        return true;
    }
}
