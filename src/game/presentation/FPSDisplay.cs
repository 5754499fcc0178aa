using System.Globalization;
using Hatchet.Platform;
using Hatchet.Platform.Ui;

namespace Hatchet.Game.Presentation;

/// <summary>A small frames-per-second readout over the game, switched by a key and by a start-up setting.</summary>
public sealed class FPSDisplay : Behaviour
{
    // Frames are counted over this many seconds of real time, so the figure is steady enough to read.
    private const float SampleSeconds = 0.5f;

    /// <summary>Whether the readout shows; outlives restarts, so a switched-on readout stays on after a reload.</summary>
    public static bool show;

    public Label label = null!;

    private float sampleTime;
    private int sampleFrames;
    private int shownFigure = -1;

    /// <summary>The frame rate measured over the last sample, in frames per real second.</summary>
    public float framesPerSecond { get; private set; }

    /// <summary>Switches the readout on or off; the desktop calls it on F3.</summary>
    public static void Toggle() => show = !show;

    protected override void OnFirstFrame() => Apply();

    protected override void OnFrame()
    {
        // Real time, so the readout goes on while the developer panel pauses the game.
        sampleTime += Time.unscaledDeltaTime;
        sampleFrames++;
        if (sampleTime >= SampleSeconds)
        {
            framesPerSecond = sampleFrames / sampleTime;
            sampleTime = 0f;
            sampleFrames = 0;
        }
        Apply();
    }

    private void Apply()
    {
        label.sceneObject.SetActive(show);
        var figure = (int)System.MathF.Round(framesPerSecond);
        // A new string only when the figure changes, so the readout itself makes no garbage per frame.
        if (!show || figure == shownFigure) return;
        shownFigure = figure;
        label.text = figure.ToString(CultureInfo.InvariantCulture) + " FPS";
    }
}
