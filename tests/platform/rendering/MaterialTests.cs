/*
 * Checks the rules for sharing and copying materials, and the small value types around them: named
 * colours, hex colours and texture pixels. The main rule is that reading a renderer's material
 * gives it a private copy, while sharedMaterial hands over the same object to everyone who uses
 * it. The remaining tests cover round trips, the errors for bad input and the version number that
 * rises when a texture changes.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Hatchet.Platform.Rendering;
using Hatchet.Platform.Services;
using Xunit;

namespace Hatchet.Platform.Tests.Rendering;

public sealed class MaterialTests
{
    [Fact]
    public void A_renderers_own_material_is_copied_once_and_leaves_the_shared_one_alone()
    {
        var engine = new Engine(EngineServices.Recording(Path.GetTempPath()));
        var shared = new Material("Skin", Color.FromHex("#ffcc99"));
        var face = engine.scene.Create("Face").Add<MeshRenderer>();
        var other = engine.scene.Create("Other face").Add<MeshRenderer>();
        face.sharedMaterial = shared;
        other.sharedMaterial = shared;

        // The first read makes the copy and puts it in the renderer's sharedMaterial too, which is
        // why both properties return the same object below.
        var own = face.material;
        own.mainTexture = new Texture(8, 8);
        Assert.NotSame(shared, own);
        Assert.Same(own, face.material);
        Assert.Same(own, face.sharedMaterial);
        Assert.Null(shared.mainTexture);
        Assert.Same(shared, other.sharedMaterial);
        Assert.Equal(shared.color, own.color);

        // A new shared material replaces the copy; the next read copies that one.
        var angry = new Material("Angry", Color.FromHex("#ff0000"));
        face.sharedMaterial = angry;
        Assert.NotSame(angry, face.material);
        Assert.Equal(angry.color, face.material.color);
    }

    [Fact]
    public void Named_colours_live_beside_the_main_colour_and_copies_keep_them()
    {
        var sky = new Material("Sky");
        sky.SetColor("_Color1", Color.FromHex("#336699"));
        sky.color = Color.FromHex("#102030");
        Assert.True(sky.HasColor("_Color1"));
        Assert.False(sky.HasColor("_Color2"));
        // The main colour can also be read by name, so color and GetColor(MainColorName) must give
        // one value.
        Assert.Equal(sky.color, sky.GetColor(Material.MainColorName));
        var error = Assert.Throws<KeyNotFoundException>(() => sky.GetColor("_Color2"));
        Assert.Contains("Sky", error.Message);

        var copy = sky.Clone();
        // Changing the copy must leave the source alone, which fails if both hold the same table
        // of named colours.
        copy.SetColor("_Color1", Color.white);
        Assert.Equal(Color.FromHex("#336699"), sky.GetColor("_Color1"));
        Assert.Equal(sky.color, copy.color);
    }

    /// <summary>
    /// The leading # is optional. Six digits mean full alpha and eight carry it last: 80 in hex is
    /// 128, so it reads as 128 / 255.
    /// </summary>
    [Theory]
    [InlineData("#ff8000", 1f, 128f / 255f, 0f, 1f)]
    [InlineData("00ff0080", 0f, 1f, 0f, 128f / 255f)]
    public void Colours_read_from_hex(string hex, float r, float g, float b, float a)
    {
        var c = Color.FromHex(hex);
        Assert.Equal(new Color(r, g, b, a), c);
        Assert.Equal(c, Color.FromHex(c.ToHex()));
    }

    [Theory]
    [InlineData("#ff80")]
    [InlineData("#gg8000")]
    [InlineData("")]
    public void Malformed_hex_colours_are_refused_with_the_text(string hex)
    {
        var error = Assert.Throws<FormatException>(() => Color.FromHex(hex));
        Assert.Contains($"'{hex}'", error.Message);
    }

    [Fact]
    public void Texture_changes_raise_its_version_and_stray_pixels_are_refused()
    {
        var texture = new Texture(4, 2, "Face");
        var version = texture.version;
        texture.SetPixel(3, 1, Color.white);
        Assert.True(texture.version > version);
        // Pixels are stored row by row, so (3, 1) in a texture 4 wide is index 1 * 4 + 3 = 7, the
        // last of eight.
        Assert.Equal(new Color32(255, 255, 255), texture.pixels[7]);
        // Columns run from 0 to 3, so x = 4 is the first one outside. Without a check it could
        // land in the next row's index 4.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => texture.SetPixel(4, 0, Color.white));
        Assert.Contains("Face", error.Message);
    }
}
