using Hatchet.Game.Content.Prefabs;
using Hatchet.Game.Tests.Simulation;
using Hatchet.Platform.Core;
using Hatchet.Platform.Ui;

namespace Hatchet.Game.Tests.Presentation;

/// <summary>The real flow with the real HUD in place of the flow's stand-in display; hero and enemies stay stand-ins.</summary>
internal static class HudScene
{
    public static Sim Start(FlowScene.Setup? setup = null, string? dataDir = null) =>
        new(scene => Build(scene, setup ?? new FlowScene.Setup()), dataDir: dataDir);

    public static void Build(Scene scene, FlowScene.Setup setup)
    {
        FlowScene.Build(scene, setup);
        // The stand-in display is removed before its creation hook can claim the flow's link.
        var standIn = scene.Find("HUD")!;
        standIn.Remove(standIn.Get<StandInScreens>()!);
        scene.Destroy(standIn);
        GameLinks.screens = GameCast.Instance;
        HudPrefab.Build(scene);
    }

    /// <summary>Taps the middle of a UI element as a finger would.</summary>
    public static void TapElement(this Sim sim, SceneObject element) => sim.Tap(element.Get<UiRect>()!.drawRect.center);
}
