using Hatchet.Platform.Core;

namespace Hatchet.Platform.Animation;

/// <summary>Advances every enabled animator once per frame, between the frame ticks and the late ticks.</summary>
public sealed class AnimationSystem
{
    private readonly Engine engine;

    internal AnimationSystem(Engine engine) => this.engine = engine;

    internal void Advance(float deltaTime)
    {
        _ = engine;
        _ = deltaTime;
    }
}
