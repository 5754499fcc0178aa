using Hatchet.Platform.Core;
using Hatchet.Platform.Services;

namespace Hatchet.Game.Presentation;

/// <summary>The desktop's camera shake: starts the <see cref="CameraShake"/> on the camera, adding one if the camera has none.</summary>
public sealed class CameraShakeService : ICameraShake
{
    public void Shake(SceneObject cameraObject, float duration)
    {
        var shake = cameraObject.Get<CameraShake>() ?? cameraObject.Add<CameraShake>();
        shake.Begin(duration);
    }
}
