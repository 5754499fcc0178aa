/*
 * Checks which elements a screen point hits and when a press and release become a click on a
 * Button. Each test builds elements through UiFixture, feeds input into the engine and runs
 * frames, because presses and moves are taken up when a frame runs. Elements are placed in
 * reference pixels but touched in window pixels, which are half as large in number here. Clicks
 * are counted by listeners, so a test can tell a missing click from a double one.
 */
using System.Numerics;
using Hatchet.Platform.Ui;
using Xunit;

namespace Hatchet.Platform.Tests.Ui;

public sealed class UiInputTests
{
    // Canvas 540 x 960 at scale 0.5: a button centred at reference (300, 300) covers window pixels 100..200 x 125..175.
    private static readonly Vector2 OnGo = new(150f, 150f);
    /// <summary>
    /// The Other button is centred at reference (300, 900), which is window (150, 450). It covers
    /// 100..200 x 425..475 and so doesn't overlap Go.
    /// </summary>
    private static readonly Vector2 OnOther = new(150f, 450f);
    /// <summary>
    /// Clear of both buttons; only elements that fill the canvas are hit here.
    /// </summary>
    private static readonly Vector2 Nowhere = new(400f, 800f);

    [Fact]
    public void RaycastAll_lists_the_hits_top_most_first_children_above_parents_later_above_earlier()
    {
        var ui = new UiFixture();
        var panel = ui.Element("Panel", Vector2.Zero, Vector2.Zero, new Vector2(1080f, 1920f));
        panel.pivot = Vector2.Zero;
        panel.sceneObject.Add<Image>();
        var child = ui.Element("Child", Vector2.Zero, new Vector2(100f, 100f), new Vector2(400f, 400f), panel.sceneObject);
        child.pivot = Vector2.Zero;
        child.sceneObject.Add<Image>();
        var overlay = ui.Element("Overlay", Vector2.Zero, new Vector2(200f, 200f), new Vector2(400f, 400f));
        overlay.pivot = Vector2.Zero;
        overlay.sceneObject.Add<Image>();
        var text = ui.Element("Text", Vector2.Zero, Vector2.Zero, new Vector2(1080f, 1920f));
        text.pivot = Vector2.Zero;
        text.sceneObject.Add<Label>().text = "LEVEL 1";

        // In window pixels the child covers 50..250 and the overlay 100..300 on both axes, so
        // (120, 120) lies in all three images and (60, 60) misses the overlay. The label covers
        // the whole canvas and was added last, yet it isn't among the hits.
        Assert.Equal(new[] { overlay, child, panel }, ui.engine.ui.RaycastAll(new Vector2(120f, 120f)));
        Assert.Equal(new[] { child, panel }, ui.engine.ui.RaycastAll(new Vector2(60f, 60f)));

        // Three ways to take an element out of the hits, one for each: deactivate the object,
        // clear raycastTarget, or disable the image. The parent panel stays hit while its child is
        // skipped.
        overlay.sceneObject.SetActive(false);
        child.sceneObject.Get<Image>()!.raycastTarget = false;
        Assert.Equal(new[] { panel }, ui.engine.ui.RaycastAll(new Vector2(120f, 120f)));
        panel.sceneObject.Get<Image>()!.enabled = false;
        Assert.Empty(ui.engine.ui.RaycastAll(new Vector2(120f, 120f)));
    }

    /// <summary>
    /// The expected hit equals blocks in every row, so alpha plays no part: an invisible group
    /// still stops touches, and a fully visible one can let them through.
    /// </summary>
    [Theory]
    [InlineData(0f, false, false)]
    [InlineData(0f, true, true)]
    [InlineData(1f, false, false)]
    [InlineData(1f, true, true)]
    public void A_fade_group_lets_touches_through_only_when_it_stops_blocking(float alpha, bool blocks, bool hit)
    {
        var ui = new UiFixture();
        var cover = ui.Element("Cover", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        cover.FillParent();
        var group = cover.sceneObject.Add<FadeGroup>();
        group.alpha = alpha;
        group.blocksRaycasts = blocks;
        var image = ui.Element("Black", Vector2.Zero, Vector2.Zero, Vector2.Zero, cover.sceneObject);
        image.FillParent();
        image.sceneObject.Add<Image>();

        Assert.Equal(hit, ui.engine.ui.RaycastAll(Nowhere).Count > 0);
        // The image is a child of the group, so the setting must reach down the hierarchy. Finger
        // 3 shows that the query goes by the pointer's id and not just the first finger.
        ui.engine.input.Press(3, Nowhere);
        ui.engine.Frame(1f / 60f);
        Assert.Equal(hit, ui.engine.ui.IsPointerOverElement(3));
    }

    [Fact]
    public void IsPointerOverElement_follows_the_fingers_current_position()
    {
        var ui = new UiFixture();
        ui.Button("Go", new Vector2(300f, 300f));
        Assert.False(ui.engine.ui.IsPointerOverElement(0));
        ui.engine.input.Press(0, OnGo);
        ui.engine.Frame(1f / 60f);
        Assert.True(ui.engine.ui.IsPointerOverElement(0));
        Assert.False(ui.engine.ui.IsPointerOverElement(1));
        ui.engine.input.Move(0, Nowhere);
        ui.engine.Frame(1f / 60f);
        Assert.False(ui.engine.ui.IsPointerOverElement(0));
        // With finger 0 the only one down, -1 gives the same answer as 0: false while it is off
        // the button and true once it is back.
        Assert.False(ui.engine.ui.IsPointerOverElement(-1));
        ui.engine.input.Move(0, OnGo);
        ui.engine.Frame(1f / 60f);
        Assert.True(ui.engine.ui.IsPointerOverElement(-1));
    }

    [Fact]
    public void A_click_needs_press_and_release_on_the_same_live_interactable_button()
    {
        var ui = new UiFixture();
        var go = ui.Button("Go", new Vector2(300f, 300f));
        var other = ui.Button("Other", new Vector2(300f, 900f));
        var clicks = 0;
        var otherClicks = 0;
        go.onClick.AddListener(() => clicks++);
        other.onClick.AddListener(() => otherClicks++);

        ui.Tap(OnGo, OnGo);
        Assert.Equal(1, clicks);

        // Release on another button, press on another button and press on nothing: none may click,
        // neither where the finger went down nor where it came up.
        ui.Tap(OnGo, OnOther);
        ui.Tap(OnOther, OnGo);
        ui.Tap(Nowhere, OnGo);
        Assert.Equal(1, clicks);
        Assert.Equal(0, otherClicks);

        go.interactable = false;
        ui.Tap(OnGo, OnGo);
        Assert.Equal(1, clicks);
        go.interactable = true;

        // Switched off while held down: no click.
        ui.engine.input.Press(0, OnGo);
        ui.engine.Frame(1f / 60f);
        Assert.True(go.isPressed);
        // The press was accepted while the button was live, so the state must be checked again on
        // release.
        go.interactable = false;
        ui.engine.input.Release(0, OnGo);
        ui.engine.Frame(1f / 60f);
        Assert.Equal(1, clicks);
        go.interactable = true;

        // The object is switched back on before the component is disabled, so each tap tests one
        // cause alone.
        go.sceneObject.SetActive(false);
        ui.Tap(OnGo, OnGo);
        go.sceneObject.SetActive(true);
        go.enabled = false;
        ui.Tap(OnGo, OnGo);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_tap_inside_one_frame_still_clicks_and_a_button_that_locks_itself_clicks_once()
    {
        var ui = new UiFixture();
        var win = ui.Button("Win", new Vector2(300f, 300f));
        var clicks = 0;
        win.onClick.AddListener(() =>
        {
            clicks++;
            win.interactable = false;
        });
        for (var i = 0; i < 2; i++)
        {
            ui.engine.input.Press(0, OnGo);
            // Press and release arrive before any frame runs, so reading only the final state of
            // the finger would lose the tap.
            ui.engine.input.Release(0, OnGo);
            ui.engine.Frame(1f / 60f);
            ui.engine.Frame(1f / 60f);
        }
        // The loop taps twice. The first click runs the listener, which locks the button, so the
        // second tap finds it not interactable and the count stays at 1.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Buttons_under_a_group_that_lets_touches_through_do_not_click_and_the_one_beneath_does()
    {
        var ui = new UiFixture();
        var below = ui.Button("Below", new Vector2(300f, 300f));
        var screen = ui.Element("Screen", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        screen.FillParent();
        var group = screen.sceneObject.Add<FadeGroup>();
        group.alpha = 0f;
        group.blocksRaycasts = false;
        // Covers the same area as Below and is drawn later, so it would win the touch if its group
        // blocked.
        var above = ui.Button("Above", new Vector2(300f, 300f), screen.sceneObject);
        var belowClicks = 0;
        var aboveClicks = 0;
        below.onClick.AddListener(() => belowClicks++);
        above.onClick.AddListener(() => aboveClicks++);

        ui.Tap(OnGo, OnGo);
        Assert.Equal((1, 0), (belowClicks, aboveClicks));

        group.blocksRaycasts = true;
        ui.Tap(OnGo, OnGo);
        // With blocking on, Above takes the tap although its group's alpha is still 0, and Below
        // keeps its earlier count of 1.
        Assert.Equal((1, 1), (belowClicks, aboveClicks));
    }

    [Fact]
    public void A_scaled_element_is_hit_where_it_is_drawn()
    {
        var ui = new UiFixture();
        var go = ui.Button("Go", new Vector2(300f, 300f));
        Assert.Empty(ui.engine.ui.RaycastAll(new Vector2(210f, 150f)));
        go.transform.localScale = new Vector3(2f, 2f, 1f);
        // Scaling works around the pivot, here the centre at window (150, 150): 100 x 50 becomes
        // 200 x 100, from 50 to 250 in x. The point at x = 210 was outside 100..200 and is now
        // inside.
        Assert.Equal(new Rect(50f, 100f, 200f, 100f), go.sceneObject.Get<UiRect>()!.drawRect);
        Assert.Single(ui.engine.ui.RaycastAll(new Vector2(210f, 150f)));
    }

    [Fact]
    public void A_press_on_a_graphic_inside_a_button_reaches_the_button()
    {
        var ui = new UiFixture();
        var go = ui.Button("Go", new Vector2(300f, 300f));
        // The icon covers window pixels 135..165 on both axes, so the tap at (150, 150) hits it
        // before the button's own image. The click must then pass up to the Button on its parent.
        var icon = ui.Element("Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60f, 60f), go.sceneObject);
        icon.sceneObject.Add<Image>();
        var clicks = 0;
        go.onClick.AddListener(() => clicks++);
        ui.Tap(OnGo, OnGo);
        Assert.Equal(1, clicks);
    }
}
