/*
 * Checks UI layout arithmetic against a 1080 by 1920 design space that is scaled uniformly to the
 * window. Each test builds its own UiFixture, places elements by anchor, offset and size in design
 * units, then compares the resulting screen pixels with hand-computed values. Rectangles and drawn
 * colours are read straight after a change, while transform positions are read only after
 * engine.Frame has run.
 */
using System;
using System.Numerics;
using Hatchet.Platform.Rendering;
using Hatchet.Platform.Ui;
using Xunit;

namespace Hatchet.Platform.Tests.Ui;

public sealed class UiLayoutTests
{
    /// <summary>
    /// The pairs cover both outcomes of the scale's minimum: 1280 x 720 is bound by height (0.375),
    /// 400 x 1200 by width (about 0.37). The first two match the design's shape exactly, and 1 x 1
    /// is the tiny extreme.
    /// </summary>
    public static TheoryData<int, int> WindowSizes => new()
    {
        { 540, 960 },
        { 1080, 1920 },
        { 720, 960 },
        { 1280, 720 },
        { 400, 1200 },
        { 1, 1 },
    };

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void Anchored_elements_keep_their_shape_hold_their_corner_and_stay_inside_the_window(int width, int height)
    {
        var ui = new UiFixture(width, height);
        var scale = Math.Min(width / 1080f, height / 1920f);
        var coins = ui.Element("Coins", new Vector2(1f, 0f), new Vector2(-40f, 40f), new Vector2(300f, 120f));
        var bottom = ui.Element("Button", new Vector2(0.5f, 1f), new Vector2(0f, -200f), new Vector2(1000f, 260f));
        // Zero size and offset leave FillParent alone responsible for the full-window rectangle
        // asserted below.
        var cover = ui.Element("Cover", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        cover.FillParent();

        Assert.Equal(scale, ui.canvas.scaleFactor, 5);
        var r = coins.screenRect;
        // The anchor also serves as the element's pivot, so the right edge sits 40 units in from
        // the window and the left edge a further 300, giving 340.
        Assert.Equal(width - 340f * scale, r.x, 3);
        Assert.Equal(40f * scale, r.y, 3);
        Assert.Equal(300f * scale, r.width, 3);
        Assert.Equal(120f * scale, r.height, 3);

        var b = bottom.screenRect;
        Assert.Equal(width / 2f, b.center.X, 3);
        Assert.Equal(height - 200f * scale, b.max.Y, 3);
        Assert.Equal(1000f / 260f, b.width / b.height, 3);
        foreach (var rect in new[] { r, b })
        {
            // The small slack absorbs float rounding at the edges.
            Assert.True(rect.x >= -1e-3f && rect.y >= -1e-3f && rect.max.X <= width + 1e-3f && rect.max.Y <= height + 1e-3f, $"{rect} leaves {width} x {height}");
        }
        Assert.Equal(new Rect(0f, 0f, width, height), cover.screenRect);
        // Dividing the window by the smaller ratio can only enlarge the other axis: 1280 / 0.375
        // is about 3413 units wide by 1920 high.
        Assert.True(ui.canvas.referenceSize.X >= 1080f - 1e-2f && ui.canvas.referenceSize.Y >= 1920f - 1e-2f);
    }

    [Fact]
    public void Children_lay_out_in_their_parent_and_follow_a_resize()
    {
        var ui = new UiFixture();
        var panel = ui.Element("Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800f, 600f));
        var inner = ui.Element("Inner", Vector2.Zero, Vector2.Zero, Vector2.Zero, panel.sceneObject);
        inner.anchorMin = Vector2.Zero;
        inner.anchorMax = Vector2.One;
        // With anchors stretched to the parent's corners, size is added to the parent's size, so
        // -40 at scale 0.5 trims 20 pixels: 400 x 300 becomes 380 x 280, centred by the pivot.
        inner.size = new Vector2(-40f, -40f);
        inner.pivot = new Vector2(0.5f, 0.5f);
        var corner = ui.Element("Corner", Vector2.One, new Vector2(-10f, -10f), new Vector2(50f, 50f), panel.sceneObject);

        Assert.Equal(new Rect(70f, 330f, 400f, 300f), panel.screenRect);
        Assert.Equal(new Rect(80f, 340f, 380f, 280f), inner.screenRect);
        // The panel ends at (470, 630); moving in 5 pixels and back by the 25-pixel size gives
        // (440, 600).
        Assert.Equal(new Rect(440f, 600f, 25f, 25f), corner.screenRect);

        // A wider window keeps the same scale (height-bound) and keeps the panel centred.
        ui.engine.screen.width = 1080;
        Assert.Equal(new Rect(340f, 330f, 400f, 300f), panel.screenRect);
        Assert.Equal(new Rect(710f, 600f, 25f, 25f), corner.screenRect);
    }

    [Fact]
    public void An_elements_position_is_its_pivot_on_screen_in_pixels_after_each_frame()
    {
        // Flying coins aim at a UI object's position read as a screen point.
        var ui = new UiFixture();
        var panel = ui.Element("Panel", new Vector2(1f, 0f), new Vector2(-20f, 20f), new Vector2(400f, 200f));
        var icon = ui.Element("Icon", new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(80f, 80f), panel.sceneObject);
        icon.pivot = new Vector2(0.5f, 0.5f);
        ui.engine.Frame(1f / 60f);
        // At scale 0.5 the panel's left edge is 540 - 10 - 200 = 330, and the icon's 60 units add
        // 30. Vertically, 10 plus half of 100 gives 60.
        Assert.Equal(new Vector3(360f, 60f, 0f), icon.transform.position);

        ui.engine.screen.width = 1080;
        ui.engine.screen.height = 1920;
        ui.engine.Frame(1f / 60f);
        Assert.Equal(new Vector3(icon.screenPivot, 0f), icon.transform.position);
        // The window now equals the design size, so the scale is 1 and units are pixels: (720,
        // 120).
        Assert.Equal(new Vector2(1080f - 20f - 400f + 60f, 20f + 100f), icon.screenPivot);
    }

    [Fact]
    public void Fade_groups_multiply_into_the_drawn_alpha_and_button_tints_show_on_their_graphic()
    {
        var ui = new UiFixture();
        var outer = ui.Element("Outer", Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f));
        outer.sceneObject.Add<FadeGroup>().alpha = 0.5f;
        var inner = ui.Element("Inner", Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f), outer.sceneObject);
        var innerGroup = inner.sceneObject.Add<FadeGroup>();
        // Group alpha is capped at 1, so the product is 0.5 x 1 x 0.8 = 0.4 rather than 0.56.
        innerGroup.alpha = 1.4f;
        var image = inner.sceneObject.Add<Image>();
        image.color = new Color(1f, 1f, 1f, 0.8f);
        Assert.Equal(0.4f, image.drawColor.a, 4);
        innerGroup.enabled = false;
        Assert.Equal(0.4f, image.drawColor.a, 4);
        // Changed while disabled, the zero must take effect once the group is enabled again.
        innerGroup.alpha = 0f;
        innerGroup.enabled = true;
        Assert.Equal(0f, image.drawColor.a);

        var button = ui.Button("Go", new Vector2(300f, 300f));
        button.interactable = false;
        Assert.Equal(button.disabledTint, button.targetGraphic!.drawColor);
    }
}
