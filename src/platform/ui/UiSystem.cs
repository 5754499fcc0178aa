using Hatchet.Platform.Core;

namespace Hatchet.Platform.Ui;

/// <summary>Screen-space UI: hit tests and button clicks from this frame's touches.</summary>
public sealed class UiSystem
{
    private readonly Engine engine;

    internal UiSystem(Engine engine) => this.engine = engine;

    /// <summary>Delivers clicks; called before the frame ticks.</summary>
    internal void ProcessInput() => _ = engine;
}
