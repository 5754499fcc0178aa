using System.Collections.Generic;
using System.IO;
using System.Numerics;
using Hatchet.Game.Presentation;
using Hatchet.Platform;
using Hatchet.Platform.Core;
using Hatchet.Platform.Services;
using Xunit;

namespace Hatchet.Game.Tests.Presentation;

public class CameraShakeTests
{
    private readonly Engine engine = new(EngineServices.Recording(Path.Combine(Path.GetTempPath(), "hatchet-tests", Path.GetRandomFileName())));
    private readonly SceneObject camera;
    private readonly Vector3 rest = new(0f, 1.6f, 0f);

    public CameraShakeTests()
    {
        var rig = engine.scene.Create("Rig");
        camera = engine.scene.Create("Camera", rig);
        camera.transform.localPosition = rest;
        camera.Add<Wobble>();
        engine.Frame(1f / 60f);
    }

    /// <summary>Runs frames and returns the camera's offset from rest as drawn in each.</summary>
    private List<float> DrawnOffsets(int frames)
    {
        var offsets = new List<float>();
        for (var i = 0; i < frames; i++)
        {
            engine.Frame(1f / 60f, () => offsets.Add(Vector3.Distance(camera.transform.localPosition, rest)));
        }
        return offsets;
    }

    [Fact]
    public void The_view_shakes_for_the_duration_fading_out_and_then_rests_where_it_was()
    {
        new CameraShakeService().Shake(camera, 1f);
        var offsets = DrawnOffsets(75);

        Assert.Contains(offsets.GetRange(0, 10), o => o > 0.03f);
        var early = Max(offsets, 0, 15);
        var late = Max(offsets, 45, 58);
        Assert.True(late < early * 0.5f, $"early {early}, late {late}");
        Assert.All(offsets.GetRange(61, 14), o => Assert.Equal(0f, o, 5));
        Assert.Equal(rest, camera.transform.localPosition);
    }

    [Fact]
    public void Outside_the_drawing_the_camera_sits_at_rest_so_the_wobble_counts_no_jitter_as_travel()
    {
        new CameraShakeService().Shake(camera, 1f);
        var roll = new List<float>();
        for (var i = 0; i < 40; i++)
        {
            engine.Frame(1f / 60f);
            Assert.Equal(rest, camera.transform.localPosition);
            roll.Add(camera.transform.localEulerAngles.Z);
        }
        Assert.All(roll, r => Assert.Equal(0f, r, 4));
    }

    /// <summary>A second shake over the first at frame 15 (a barrel's over a defeat's, or the other way round).</summary>
    [Theory]
    [InlineData(1f, 0.35f, 60)]
    [InlineData(0.35f, 1f, 75)]
    [InlineData(0.5f, 0.5f, 45)]
    public void A_new_shake_never_cuts_one_under_way_short_and_the_stronger_shakes(float first, float second, int lastFrame)
    {
        var service = new CameraShakeService();
        service.Shake(camera, first);
        var before = DrawnOffsets(15);
        service.Shake(camera, second);
        var after = DrawnOffsets(90);

        // Still going until the later of the two ends (frame counts from the first shake), at rest after it.
        Assert.Contains(after.GetRange(lastFrame - 15 - 8, 6), o => o > 0f);
        Assert.All(after.GetRange(lastFrame - 15 + 2, 90 - (lastFrame - 15 + 2)), o => Assert.Equal(0f, o, 5));

        // The fresh one shakes at its full strength now, stronger than what was left of the first.
        Assert.True(Max(after, 0, 8) > Max(before, 7, 15), $"after {Max(after, 0, 8)}, before {Max(before, 7, 15)}");
    }

    private static float Max(List<float> values, int from, int to)
    {
        var max = 0f;
        for (var i = from; i < to; i++) max = System.MathF.Max(max, values[i]);
        return max;
    }
}
