using System;
using Hatchet.Desktop.Pictures;
using Hatchet.Game.Presentation;
using Hatchet.Platform.Rendering;
using Hatchet.Platform.Ui;
using Xunit;

namespace Hatchet.Game.Tests.Presentation;

/// <summary>
/// The tutorial caption reads on every ground. The eleven levels' own pictures are measured by tools/screenshots;
/// here the backdrop is checked against the worst ground there is, pure white, and the meter on small pictures.
/// </summary>
public sealed class HintContrastTests
{
    [Fact]
    public void The_caption_over_its_backdrop_keeps_four_and_a_half_to_one_even_over_white_snow()
    {
        using var sim = HudScene.Start();
        sim.Seconds(1.2f);
        var tutorial = UIManager.ui.tutorial.transform;
        var caption = tutorial.Find("Caption")!;
        var backdrop = tutorial.Find("CaptionBackdrop")!;
        Assert.True(IndexOf(backdrop) < IndexOf(caption), "the backdrop is drawn under the caption");

        var label = caption.sceneObject.Get<Label>()!;
        var pill = backdrop.sceneObject.Get<Image>()!;
        var area = pill.Get<UiRect>()!.drawRect;
        var text = label.Get<UiRect>()!.drawRect;
        Assert.True(area.Contains(text.center) && area.height >= label.fontSize * UiScale(sim), $"the backdrop {area} sits behind the caption {text}");

        foreach (var ground in new[] { Color.white, Color.FromHex("#f2f6fb"), Color.FromHex("#ecd08f"), Color.black })
        {
            var under = Color.Lerp(ground, pill.color with { a = 1f }, pill.color.a);
            var ratio = ContrastMeter.Ratio(ContrastMeter.Luminance(label.color), ContrastMeter.Luminance(under));
            Assert.True(ratio >= 4.5, $"over {ground.ToHex()} the caption keeps only {ratio:0.00}:1");
        }
    }

    [Fact]
    public void The_meter_reads_the_ground_behind_the_glyphs_and_catches_a_glyph_off_the_backdrop_over_snow()
    {
        // A row of ten pixels over white snow, the backdrop under pixels 2 to 7; the text is white.
        const int width = 10;
        var row = new Rect(0, 0, width, 1);
        var behind = Picture(width, Ground);
        var key = ContrastMeter.Key.ToColor32();
        var keyColour = (key.r, key.g, key.b);

        // Glyphs on pixels 3 to 6, all over the backdrop.
        var keyed = Picture(width, x => x is >= 3 and <= 6 ? keyColour : Ground(x));
        Assert.InRange(ContrastMeter.TextAgainstBehind(behind, keyed, width, row, Color.white)!.Value, 9.0, 21.0);

        // One glyph pixel past the backdrop's edge, white on snow, is what the player cannot read.
        var spilled = Picture(width, x => x is >= 3 and <= 8 ? keyColour : Ground(x));
        Assert.InRange(ContrastMeter.TextAgainstBehind(behind, spilled, width, row, Color.white)!.Value, 1.0, 1.1);

        // Glyphs outside the measured area do not count, and no glyphs give no reading.
        Assert.InRange(ContrastMeter.TextAgainstBehind(behind, spilled, width, new Rect(0, 0, 8, 1), Color.white)!.Value, 9.0, 21.0);
        Assert.Null(ContrastMeter.TextAgainstBehind(behind, behind, width, row, Color.white));
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 0f, 0f, 0f, 21.0)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 1.0)]
    [InlineData(1f, 1f, 1f, 0.4627f, 0.4627f, 0.4627f, 4.54)]
    public void Contrast_ratios_match_the_accessibility_guidelines_at_their_reference_points(float r1, float g1, float b1, float r2, float g2, float b2, double expected)
    {
        var ratio = ContrastMeter.Ratio(ContrastMeter.Luminance(new Color(r1, g1, b1)), ContrastMeter.Luminance(new Color(r2, g2, b2)));
        Assert.Equal(expected, ratio, 2);
    }

    private static (int, int, int) Ground(int x) => x is >= 2 and <= 7 ? (60, 60, 70) : (250, 250, 252);

    private static int IndexOf(Platform.Core.Transform child)
    {
        for (var i = 0; i < child.parent!.childCount; i++)
        {
            if (child.parent.GetChild(i) == child) return i;
        }
        return -1;
    }

    private static float UiScale(Simulation.Sim sim) => MathF.Min(sim.engine.screen.width / 1080f, sim.engine.screen.height / 1920f);

    private static byte[] Picture(int width, Func<int, (int r, int g, int b)> colour)
    {
        var bytes = new byte[width * 4];
        for (var x = 0; x < width; x++)
        {
            var (r, g, b) = colour(x);
            bytes[x * 4] = (byte)r;
            bytes[x * 4 + 1] = (byte)g;
            bytes[x * 4 + 2] = (byte)b;
            bytes[x * 4 + 3] = 255;
        }
        return bytes;
    }
}
