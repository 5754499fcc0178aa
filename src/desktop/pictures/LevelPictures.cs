using System;
using System.Globalization;
using System.IO;
using Hatchet.Desktop.Window;
using Hatchet.Game.Presentation;
using Hatchet.Platform;
using Hatchet.Platform.Input;
using Hatchet.Platform.Rendering;
using Hatchet.Platform.Ui;

namespace Hatchet.Desktop.Pictures;

/// <summary>
/// Takes the pictures of one level in the window: "level-NN-start.png" once the cover has gone and the tutorial hint
/// shows, then "level-NN-fight.png" a moment after the bot's second throw, and stops the run. With the start picture
/// it reports the hint caption's contrast against what is drawn behind it: one frame is drawn without the caption, the
/// next with it in a key colour that finds its glyphs.
/// </summary>
internal sealed class LevelPictures
{
    /// <summary>The least contrast ratio at which the caption reads as normal text.</summary>
    public const double MinContrast = 4.5;

    /// <summary>Game seconds from the level start before the start picture: the cover is gone, the level's name still shows.</summary>
    private const float StartSeconds = 1.3f;

    /// <summary>Game seconds after the bot's second throw: axes in the air, enemies hit or charging.</summary>
    private const float FightDelaySeconds = 0.6f;

    /// <summary>A level whose fight never starts is still pictured after this many game seconds.</summary>
    private const float FightTimeoutSeconds = 45f;

    private readonly string folder;
    private readonly int level;
    private readonly Action<string> report;
    private Step step = Step.WaitForHint;
    private Label? caption;
    private Color captionColour;
    private byte[]? behind;
    private byte[]? glyphs;
    private int throws;
    private int saved;
    private double fightAt = double.PositiveInfinity;

    public LevelPictures(string folder, int level, Action<string> report)
    {
        this.folder = folder;
        this.level = level;
        this.report = report;
    }

    private enum Step
    {
        WaitForHint,
        PictureWithoutCaption,
        PictureOfGlyphs,
        StartPicture,
        WaitForFight,
        FightPicture,
    }

    /// <summary>The bot waits until the start picture is taken: its first throw would take the hint away.</summary>
    public bool botMayPlay => step >= Step.WaitForFight;

    /// <summary>The contrast the start picture measured; null before it, or when the caption drew nothing.</summary>
    public double? hintContrast { get; private set; }

    /// <summary>Both pictures were saved and the caption kept <see cref="MinContrast"/>.</summary>
    public bool ok => saved == 2 && hintContrast >= MinContrast;

    public void Attach(Engine engine) => engine.input.fed += e =>
    {
        if (step != Step.WaitForFight || e.kind != PointerEvent.Kind.Down) return;
        throws++;
        if (throws == 2) fightAt = engine.time.time + FightDelaySeconds;
    };

    /// <summary>Before each frame: hides the caption for one frame once the hint shows; starts the fight picture when due.</summary>
    public void BeforeFrame(Engine engine)
    {
        if (step == Step.WaitForHint && engine.time.time >= StartSeconds && UIManager.ui?.tutorial.activeInHierarchy == true)
        {
            caption = UIManager.ui.tutorial.transform.Find("Caption")?.sceneObject.Get<Label>();
            if (caption == null) throw new InvalidOperationException("The tutorial hint has no caption to measure.");
            captionColour = caption.color;
            caption.color = captionColour with { a = 0f };
            step = Step.PictureWithoutCaption;
        }
        if (step == Step.WaitForFight && (engine.time.time >= fightAt || engine.time.time >= FightTimeoutSeconds)) step = Step.FightPicture;
    }

    /// <summary>After each frame is drawn; true once the fight picture is saved and the run may stop.</summary>
    public bool AfterDraw(Engine engine)
    {
        switch (step)
        {
            case Step.PictureWithoutCaption:
                behind = ScreenCapture.Read().rgba;
                caption!.color = ContrastMeter.Key;
                step = Step.PictureOfGlyphs;
                return false;
            case Step.PictureOfGlyphs:
                (glyphs, var width, _) = ScreenCapture.Read();
                caption!.color = captionColour;
                hintContrast = ContrastMeter.TextAgainstBehind(behind!, glyphs, width, caption.Get<UiRect>()!.drawRect, captionColour);
                step = Step.StartPicture;
                return false;
            case Step.StartPicture:
                var ratio = hintContrast is { } r ? r.ToString("0.00", CultureInfo.InvariantCulture) : "none (the caption drew nothing)";
                report($"hint contrast level {level}: {ratio}");
                Save("start");
                step = Step.WaitForFight;
                return false;
            case Step.FightPicture:
                Save("fight");
                return true;
            default:
                return false;
        }
    }

    private void Save(string moment)
    {
        if (ScreenCapture.Save(Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"level-{level:00}-{moment}.png")))) saved++;
    }
}
