/*
 * Shake appends the camera and duration to a list in call order, repeats included; the camera
 * object is never touched.
 */
using System.Collections.Generic;
using Hatchet.Platform.Core;

namespace Hatchet.Platform.Services;

/// <summary>Records shake requests without moving anything.</summary>
public sealed class RecordingCameraShake : ICameraShake
{
    public List<(SceneObject camera, float duration)> shakes { get; } = new();

    public void Shake(SceneObject cameraObject, float duration) => shakes.Add((cameraObject, duration));
}
