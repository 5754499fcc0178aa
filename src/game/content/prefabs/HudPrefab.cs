using System.Globalization;
using System.Numerics;
using Hatchet.Game.Content.Art;
using Hatchet.Game.Flow;
using Hatchet.Game.Presentation;
using Hatchet.Platform.Core;
using Hatchet.Platform.Rendering;
using Hatchet.Platform.Ui;
using static Hatchet.Game.Content.Prefabs.HudLayout;

namespace Hatchet.Game.Content.Prefabs;

/// <summary>The screen-space HUD: level label, coins, tutorial hint, win and loss screens, the cover, the developer panel.</summary>
public static class HudPrefab
{
    /// <summary>The levels the developer panel offers: every template, then every template once more past the wrap.</summary>
    public const int DevLevelCount = 22;

    internal static readonly Color Dim = new(0.05f, 0.04f, 0.12f, 0.55f);
    internal static readonly Color Card = Color.FromHex("#2c2f55");
    internal static readonly Color Go = Color.FromHex("#38c760");
    private static readonly Color Retry = Color.FromHex("#ff8a1f");
    private static readonly Color Cover = Color.FromHex("#0f1220");
    internal static readonly Color Pill = new(0.07f, 0.06f, 0.16f, 0.45f);
    private static readonly Color HintBackdrop = new(0.06f, 0.05f, 0.13f, 0.62f);
    internal static readonly Color DevGrey = Color.FromHex("#5b6080");
    internal static readonly Color Danger = Color.FromHex("#e2403c");
    internal static readonly Color Level = Color.FromHex("#3c7be0");
    private static readonly Color WrappedLevel = Color.FromHex("#6d58c9");

    public static SceneObject Build(Scene scene) => scene.Build(() =>
    {
        var root = scene.Create("HUD");
        root.Add<Canvas>();
        var ui = root.Add<UIManager>();

        // Level label, top centre, below the coin counter's row so long numbers never run into it.
        var levelText = Write(Element(scene, root, "LevelText", Top, new Vector2(0f, 170f), new Vector2(900f, 130f)), "LEVEL 1", 92f);
        // The level's name under it while the level starts; the UI manager fades it.
        var levelName = Element(scene, root, "LevelName", Top, new Vector2(0f, 290f), new Vector2(980f, 90f));
        Write(levelName, "", 60f);
        var levelNameFade = levelName.Add<FadeGroup>();
        levelNameFade.blocksRaycasts = false;

        // Coin total, top right, beside the spinning coin icon that flying coins head for.
        var coins = Element(scene, root, "Coins", TopRight, new Vector2(-36f, 48f), new Vector2(330f, 112f));
        Paint(coins, Pill, 56f);
        // Pivot at the centre: coins fly to the icon's position, and it spins about it.
        var coinIcon = Element(scene, coins, "CoinIcon", Right, new Vector2(-58f, 0f), new Vector2(92f, 92f));
        coinIcon.Get<UiRect>()!.pivot = Centre;
        Paint(coinIcon, Color.white, texture: HudTextures.Coin());
        var spin = coinIcon.Add<RotateUI>();
        spin.rotateSpeed = 40f;
        coinIcon.Add<CoinChime>();
        var moneyText = Write(Element(scene, coins, "MoneyText", Left, new Vector2(24f, 0f), new Vector2(200f, 100f)), "0", 72f, Label.Alignment.Right);

        // Tutorial hint, low in the middle where the thumb rests.
        var tutorial = Element(scene, root, "Tutorial", new Vector2(0.5f, 0.72f), Vector2.Zero, new Vector2(700f, 520f));
        // The ripple spreads from the fingertip at the bottom of the dip, so it scales about its centre.
        var ripple = Element(scene, tutorial, "Ripple", Top, new Vector2(6f, 112f), new Vector2(170f, 170f));
        ripple.Get<UiRect>()!.pivot = Centre;
        var rippleImage = Paint(ripple, Color.white, texture: HudTextures.Ring());
        var hand = Element(scene, tutorial, "Hand", Top, new Vector2(20f, 70f), new Vector2(200f, 256f));
        Paint(hand, Color.white, texture: HudTextures.TappingHand());
        var tap = tutorial.Add<HudTapHint>();
        tap.hand = hand.Get<UiRect>()!;
        tap.ripple = rippleImage;
        // A dark pill behind the caption keeps white text readable over snow and sand as over grass.
        Paint(Element(scene, tutorial, "CaptionBackdrop", new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(680f, 124f)), HintBackdrop, 62f);
        Write(Element(scene, tutorial, "Caption", new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(700f, 110f)), "TAP TO THROW", 76f);

        // Win screen.
        var win = Fill(scene, root, "Win");
        Paint(win, Dim, blocksTouches: true);
        var winCard = Element(scene, win, "Card", Centre, new Vector2(0f, -60f), new Vector2(860f, 620f));
        Paint(winCard, Card, 60f, blocksTouches: true);
        Write(Element(scene, winCard, "Title", Top, new Vector2(0f, 70f), new Vector2(800f, 130f)), "LEVEL COMPLETE", 96f);
        var reward = Element(scene, winCard, "Reward", Top, new Vector2(0f, 230f), new Vector2(400f, 110f));
        Write(Element(scene, reward, "Amount", Left, Vector2.Zero, new Vector2(260f, 110f)), "+50", 84f, Label.Alignment.Right, Color.FromHex("#ffd54a"));
        Paint(Element(scene, reward, "Coin", Right, new Vector2(-30f, 0f), new Vector2(96f, 96f)), Color.white, texture: HudTextures.Coin());
        var winButton = Button(scene, winCard, "NextButton", new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(520f, 150f), "NEXT", Go, () => ui.GoToNextLevel(), 80f);

        // Loss screen.
        var lose = Fill(scene, root, "Lose");
        Paint(lose, new Color(0.2f, 0.02f, 0.04f, 0.55f), blocksTouches: true);
        var loseCard = Element(scene, lose, "Card", Centre, new Vector2(0f, -60f), new Vector2(860f, 560f));
        Paint(loseCard, Card, 60f, blocksTouches: true);
        Write(Element(scene, loseCard, "Title", Top, new Vector2(0f, 80f), new Vector2(800f, 150f)), "YOU DIED", 120f, colour: Color.FromHex("#ff6b5e"));
        var loseButton = Button(scene, loseCard, "RetryButton", new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(560f, 150f), "TRY AGAIN", Retry, () => ui.Restart(), 80f);

        // The cover hides level changes; it darkens the picture but never takes a touch.
        var fade = Fill(scene, root, "Fade");
        Paint(fade, Cover);
        fade.Add<FadeGroup>().blocksRaycasts = false;
        fade.Add<UiFade>();

        var dev = DevPanel(scene, root);

        // Frame-rate readout, top left, over everything.
        var fps = Write(Element(scene, root, "FPS", TopLeft, new Vector2(20f, 16f), new Vector2(240f, 60f)), "", 40f, Label.Alignment.TopLeft, Color.FromHex("#b8ffb0"));
        root.Add<FPSDisplay>().label = fps;

        ui.lose = lose;
        ui.win = win;
        ui.fade = fade;
        ui.levelText = levelText;
        ui.levelName = levelNameFade;
        ui.moneyText = moneyText;
        ui.tutorial = tutorial;
        ui.winButton = winButton;
        ui.loseButton = loseButton;
        ui.coinsFlyPosition = coinIcon;
        ui.devPanel = dev;
        return root;
    });

    // A small corner button opens the panel; the panel pauses the game while it is open.
    private static Dev DevPanel(Scene scene, SceneObject root)
    {
        var dev = root.Add<Dev>();
        var corner = Button(scene, root, "DevButton", BottomLeft, new Vector2(24f, -24f), new Vector2(120f, 84f), "DEV", DevGrey with { a = 0.5f }, () => dev.SetDevState(true), 40f);
        corner.Get<Image>()!.cornerRadius = 24f;

        var panel = Fill(scene, root, "DevPanel");
        Paint(panel, Dim, blocksTouches: true);
        var card = Element(scene, panel, "Card", Centre, Vector2.Zero, new Vector2(980f, 1160f));
        Paint(card, Card, 48f, blocksTouches: true);
        Write(Element(scene, card, "Title", Top, new Vector2(0f, 50f), new Vector2(900f, 110f)), "DEVELOPER", 80f);
        // Wiping the progress asks for a second tap.
        ConfirmTap? confirm = null;
        var reset = Button(scene, card, "ResetButton", Top, new Vector2(0f, 200f), new Vector2(720f, 130f), "RESET PROGRESS", Danger, () => confirm!.Tap(), 60f);
        confirm = reset.Add<ConfirmTap>();
        confirm.caption = reset.transform.GetChild(0).sceneObject.Get<Label>()!;
        confirm.question = "TAP AGAIN TO RESET";
        confirm.confirmed = dev.ResetSave;
        Write(Element(scene, card, "LevelCaption", Top, new Vector2(0f, 370f), new Vector2(900f, 80f)), "JUMP TO LEVEL", 52f);

        // The level picker: six to a row; the numbers past the templates' end are tinted apart.
        const int columns = 6;
        const float gap = 18f;
        var cell = new Vector2(130f, 110f);
        var gridWidth = columns * cell.X + (columns - 1) * gap;
        for (var i = 0; i < DevLevelCount; i++)
        {
            var level = i + 1;
            var x = -gridWidth * 0.5f + (i % columns) * (cell.X + gap) + cell.X * 0.5f;
            var y = 480f + (i / columns) * (cell.Y + gap) + cell.Y * 0.5f;
            var caption = level.ToString(CultureInfo.InvariantCulture);
            var colour = level > Dev.FoldAt ? WrappedLevel : Level;
            var levelButton = Button(scene, card, "Level " + level, Top, new Vector2(x, y - cell.Y * 0.5f), cell, caption, colour, () => dev.SetLevel(level), 52f);
            levelButton.Get<Image>()!.cornerRadius = 26f;
        }
        Button(scene, card, "CloseButton", new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(420f, 120f), "CLOSE", DevGrey, () => dev.SetDevState(false), 56f);

        panel.SetActive(false);
        dev.dev = panel;
        return dev;
    }
}
