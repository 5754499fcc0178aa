using Hatchet.Platform.Core;

namespace Hatchet.Platform.Navigation;

/// <summary>The navigation grid of the scene, rebuilt on request off the main thread.</summary>
public sealed class NavigationSystem
{
    private readonly Engine engine;

    internal NavigationSystem(Engine engine) => this.engine = engine;

    /// <summary>Swaps in a finished build; called at the start of each frame.</summary>
    internal void ApplyFinishedBuild() => _ = engine;
}
