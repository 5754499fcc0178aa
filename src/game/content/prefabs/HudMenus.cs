using System.Numerics;
using Hatchet.Game.Content.Art;
using Hatchet.Game.Presentation;
using Hatchet.Platform.Core;
using Hatchet.Platform.Rendering;
using Hatchet.Platform.Ui;
using static Hatchet.Game.Content.Prefabs.HudLayout;

namespace Hatchet.Game.Content.Prefabs;

/// <summary>The HUD's menus: the gear with its settings panel, the pause panel, and the DEV button shown only to developers.</summary>
public static class HudMenus
{
    /// <summary>Adds the menus to the HUD built by <see cref="HudPrefab"/>.</summary>
    public static void Build(Scene scene, SceneObject hud, bool showDevButton)
    {
        hud.transform.Find("DevButton")?.sceneObject.SetActive(showDevButton);

        var settings = BuildSettings(scene, hud);
        BuildPause(scene, hud, settings);

        // The gear, top left on the coins' row and clear of the level label, under the screens and the cover.
        var gear = Element(scene, hud, "GearButton", TopLeft, new Vector2(36f, 48f), new Vector2(112f, 112f));
        Paint(gear, HudPrefab.Pill, 56f, blocksTouches: true);
        gear.Add<Button>().onClick.AddListener(() => settings.Open());
        gear.Add<ButtonSound>();
        Paint(Element(scene, gear, "Icon", Centre, Vector2.Zero, new Vector2(84f, 84f)), Color.white, texture: IconTextures.Gear());
        for (var i = 0; i < hud.transform.childCount; i++)
        {
            if (hud.transform.GetChild(i).sceneObject.name != "Win") continue;
            gear.transform.SetSiblingIndex(i);
            break;
        }
    }

    private static SettingsPanel BuildSettings(Scene scene, SceneObject hud)
    {
        var settings = hud.Add<SettingsPanel>();
        var (panel, card) = Modal(scene, hud, "SettingsPanel", 760f, "SETTINGS", 80f);
        (settings.soundSwitch, settings.soundState) = Switch(scene, card, "Sound", "SOUND", 220f, settings.ToggleSound);
        (settings.vibrationSwitch, settings.vibrationState) = Switch(scene, card, "Vibration", "VIBRATION", 390f, settings.ToggleVibration);
        Button(scene, card, "SettingsClose", new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(420f, 120f), "CLOSE", HudPrefab.DevGrey, settings.Close, 56f);
        settings.panel = panel;
        settings.onColor = HudPrefab.Go;
        settings.offColor = HudPrefab.DevGrey;
        return settings;
    }

    // A panel over the whole HUD that takes every touch, with a titled card in the middle; built hidden.
    private static (SceneObject panel, SceneObject card) Modal(Scene scene, SceneObject hud, string name, float height, string title, float titleSize)
    {
        var panel = Fill(scene, hud, name);
        Paint(panel, HudPrefab.Dim, blocksTouches: true);
        var card = Element(scene, panel, "Card", Centre, Vector2.Zero, new Vector2(860f, height));
        Paint(card, HudPrefab.Card, 48f, blocksTouches: true);
        Write(Element(scene, card, "Title", Top, new Vector2(0f, 50f), new Vector2(800f, titleSize * 1.3f)), title, titleSize);
        panel.SetActive(false);
        return (panel, card);
    }

    // A row: the setting's name on the left, an ON/OFF pill on the right that flips it.
    private static (Image pill, Label state) Switch(Scene scene, SceneObject card, string name, string caption, float y, System.Action flip)
    {
        Write(Element(scene, card, name + "Label", Top, new Vector2(-150f, y), new Vector2(440f, 120f)), caption, 64f, Label.Alignment.Left);
        var pill = Button(scene, card, name + "Toggle", Top, new Vector2(220f, y + 5f), new Vector2(240f, 110f), Presentation.SettingsPanel.On, HudPrefab.Go, flip, 56f);
        return (pill.Get<Image>()!, pill.transform.GetChild(0).sceneObject.Get<Label>()!);
    }

    private static void BuildPause(Scene scene, SceneObject hud, SettingsPanel settings)
    {
        var pause = hud.Add<PausePanel>();
        var (panel, card) = Modal(scene, hud, "PausePanel", 820f, "PAUSED", 96f);
        Button(scene, card, "ResumeButton", Top, new Vector2(0f, 230f), new Vector2(560f, 140f), "RESUME", HudPrefab.Go, pause.Resume, 68f);
        Button(scene, card, "SettingsButton", Top, new Vector2(0f, 410f), new Vector2(560f, 140f), "SETTINGS", HudPrefab.Level, pause.OpenSettings, 68f);
        Button(scene, card, "QuitButton", Top, new Vector2(0f, 590f), new Vector2(560f, 140f), "QUIT", HudPrefab.Danger, pause.Quit, 68f);
        pause.panel = panel;
        pause.settings = settings;
    }
}
