using System;
using System.Collections.Generic;
using System.Numerics;
using Hatchet.Platform.Rendering;

namespace Hatchet.Game.Content.Art;

/// <summary>
/// Words made of little blocks, for effects in the 3D scene: a 5 x 7 pixel font in which each row's runs of pixels
/// become one box. The text reads along +X, centred on the origin, seen from the -Z side.
/// </summary>
public static class VoxelText
{
    private const int GlyphWidth = 5;
    private const int GlyphHeight = 7;

    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['A'] = new[] { ".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#" },
        ['D'] = new[] { "####.", "#...#", "#...#", "#...#", "#...#", "#...#", "####." },
        ['E'] = new[] { "#####", "#....", "#....", "####.", "#....", "#....", "#####" },
        ['H'] = new[] { "#...#", "#...#", "#...#", "#####", "#...#", "#...#", "#...#" },
        ['O'] = new[] { ".###.", "#...#", "#...#", "#...#", "#...#", "#...#", ".###." },
        ['S'] = new[] { ".####", "#....", "#....", ".###.", "....#", "....#", "####." },
        ['T'] = new[] { "#####", "..#..", "..#..", "..#..", "..#..", "..#..", "..#.." },
        ['!'] = new[] { "..#..", "..#..", "..#..", "..#..", "..#..", ".....", "..#.." },
        [' '] = new[] { ".....", ".....", ".....", ".....", ".....", ".....", "....." },
    };

    /// <summary>One mesh of the text; <paramref name="pixel"/> is the size of a font pixel, <paramref name="depth"/> the blocks' thickness.</summary>
    public static Mesh Build(string text, float pixel, float depth)
    {
        var advance = GlyphWidth + 1;
        var width = (text.Length * advance - 1) * pixel;
        var height = GlyphHeight * pixel;
        var box = Mesh.Box(1f, 1f, 1f);
        var parts = new List<(Mesh, Matrix4x4)>();
        for (var c = 0; c < text.Length; c++)
        {
            if (!Glyphs.TryGetValue(char.ToUpperInvariant(text[c]), out var rows))
            {
                throw new ArgumentException($"The block font has no letter '{text[c]}' (in \"{text}\").", nameof(text));
            }
            for (var row = 0; row < GlyphHeight; row++)
            {
                var line = rows[row];
                var column = 0;
                while (column < GlyphWidth)
                {
                    if (line[column] != '#')
                    {
                        column++;
                        continue;
                    }
                    var start = column;
                    while (column < GlyphWidth && line[column] == '#') column++;
                    var run = column - start;
                    var x = (c * advance + start + run * 0.5f) * pixel - width * 0.5f;
                    var y = height * 0.5f - (row + 0.5f) * pixel;
                    parts.Add((box, Matrix4x4.CreateScale(run * pixel, pixel, depth) * Matrix4x4.CreateTranslation(x, y, 0f)));
                }
            }
        }
        return Mesh.Combine(parts, $"Text {text}");
    }
}
