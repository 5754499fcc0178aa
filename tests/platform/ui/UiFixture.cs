using System.IO;
using System.Numerics;
using Hatchet.Platform.Core;
using Hatchet.Platform.Services;
using Hatchet.Platform.Ui;

namespace Hatchet.Platform.Tests.Ui;

/// <summary>An engine with a canvas at 540 × 960 (half the reference size) and helpers to build and tap elements.</summary>
internal sealed class UiFixture
{
    public UiFixture(int width = 540, int height = 960)
    {
        engine = new Engine(EngineServices.Recording(Path.GetTempPath()));
        engine.screen.width = width;
        engine.screen.height = height;
        canvas = engine.scene.Create("Canvas").Add<Canvas>();
    }

    public Engine engine { get; }

    public Canvas canvas { get; }

    /// <summary>An element anchored at a point of its parent (the canvas by default), in reference pixels.</summary>
    public UiRect Element(string name, Vector2 anchor, Vector2 position, Vector2 size, SceneObject? parent = null)
    {
        var obj = engine.scene.Create(name, parent ?? canvas.sceneObject);
        var rect = obj.Add<UiRect>();
        rect.Anchor(anchor, position, size);
        return rect;
    }

    public Button Button(string name, Vector2 centre, SceneObject? parent = null)
    {
        var rect = Element(name, Vector2.Zero, centre, new Vector2(200f, 100f), parent);
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.sceneObject.Add<Image>();
        return rect.sceneObject.Add<Button>();
    }

    public void Tap(Vector2 down, Vector2 up)
    {
        engine.input.Press(0, down);
        engine.Frame(1f / 60f);
        engine.input.Release(0, up);
        engine.Frame(1f / 60f);
        engine.Frame(1f / 60f);
    }
}
