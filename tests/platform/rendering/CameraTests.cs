/*
 * Checks that Camera's conversions between world and screen agree with each other, with its
 * matrices and with the window size, and that the engine picks the right main camera. Most tests
 * take a camera from MakeCamera and run over the shapes in WindowSizes, comparing a conversion
 * with its inverse or with an angle worked out by hand. Screen points are in window pixels with y
 * growing downwards, and their Z is the depth along the camera's forward. The last two tests
 * change the engine's state and read again, to show that answers follow it.
 */
using System;
using System.IO;
using System.Numerics;
using Hatchet.Platform.Core;
using Hatchet.Platform.Rendering;
using Hatchet.Platform.Services;
using Xunit;

namespace Hatchet.Platform.Tests.Rendering;

public sealed class CameraTests
{
    /// <summary>
    /// Portrait, landscape, square and an odd-sized window, so that a mix-up of width and height or
    /// a rounding to whole pixels would show.
    /// </summary>
    public static TheoryData<int, int> WindowSizes => new()
    {
        { 540, 960 },
        { 1080, 1920 },
        { 1920, 1080 },
        { 800, 800 },
        { 333, 1001 },
    };

    /// <summary>
    /// The camera is off the origin and turned about all three axes, so a missing translation or a
    /// swapped axis can't cancel out. The engine is handed out for tests that resize the window
    /// later.
    /// </summary>
    private static Camera MakeCamera(int width, int height, out Engine engine)
    {
        engine = new Engine(EngineServices.Recording(Path.GetTempPath()));
        engine.screen.width = width;
        engine.screen.height = height;
        var obj = engine.scene.Create("Camera");
        obj.transform.position = new Vector3(3f, 4f, -2f);
        obj.transform.eulerAngles = new Vector3(20f, 35f, 5f);
        var camera = obj.Add<Camera>();
        camera.fieldOfView = 55f;
        return camera;
    }

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void A_world_point_projected_to_the_screen_comes_back_to_itself(int width, int height)
    {
        var camera = MakeCamera(width, height, out _);
        var points = new[]
        {
            camera.transform.position + camera.forward * 10f,
            camera.transform.position + camera.forward * 3f + camera.transform.right * 1.2f - camera.transform.up * 0.7f,
            camera.transform.position + camera.forward * 40f + camera.transform.up * 9f,
        };
        foreach (var world in points)
        {
            var screen = camera.WorldToScreenPoint(world);
            var back = camera.ScreenToWorldPoint(screen);
            Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} came back as {back} via {screen}");
            // Z is the distance along forward, not the straight distance to the point: the second
            // point gives 3 although it also lies 1.2 to the right and 0.7 down.
            Assert.Equal(Vector3.Dot(world - camera.transform.position, camera.forward), screen.Z, 3);
        }
    }

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void The_centre_ray_runs_along_forward_and_the_edges_span_the_field_of_view(int width, int height)
    {
        var camera = MakeCamera(width, height, out _);
        var centre = camera.ScreenPointToRay(new Vector2(width / 2f, height / 2f));
        Assert.True(Vector3.Distance(centre.direction, camera.forward) < 1e-5f);
        // Rays start on the near plane, not at the camera's position, so the origin is one
        // nearClipPlane ahead.
        Assert.True(Vector3.Distance(centre.origin, camera.transform.position + camera.forward * camera.nearClipPlane) < 1e-4f);

        // fieldOfView is the full vertical angle in degrees, so 55 puts the top edge 27.5 degrees
        // from forward.
        var halfVertical = camera.fieldOfView * 0.5f * EulerMath.Deg2Rad;
        var top = camera.ScreenPointToRay(new Vector2(width / 2f, 0f)).direction;
        Assert.Equal(halfVertical, MathF.Acos(Vector3.Dot(top, camera.forward)), 4);
        Assert.True(Vector3.Dot(top, camera.transform.up) > 0f, "the top of the screen looks up");

        // The horizontal angle follows from the aspect through the tangent, not by scaling the
        // angle. At 1920 x 1080 it is atan(0.5206 * 1.778), about 42.8 degrees; at 540 x 960 about
        // 16.3.
        var halfHorizontal = MathF.Atan(MathF.Tan(halfVertical) * width / height);
        var right = camera.ScreenPointToRay(new Vector2(width, height / 2f)).direction;
        Assert.Equal(halfHorizontal, MathF.Acos(Vector3.Dot(right, camera.forward)), 4);
        Assert.True(Vector3.Dot(right, camera.transform.right) > 0f, "the right of the screen looks right");
    }

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void A_point_along_a_screen_ray_lands_on_that_screen_point(int width, int height)
    {
        var camera = MakeCamera(width, height, out _);
        foreach (var screen in new[] { new Vector2(0f, 0f), new Vector2(width * 0.8f, height * 0.1f), new Vector2(width * 0.25f, height) })
        {
            var ray = camera.ScreenPointToRay(screen);
            // The distance of 17 is arbitrary, since every point along one ray must project to the
            // same pixel.
            var projected = camera.WorldToScreenPoint(ray.GetPoint(17f));
            Assert.Equal(screen.X, projected.X, 2);
            Assert.Equal(screen.Y, projected.Y, 2);
        }
    }

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void The_view_and_projection_matrices_agree_with_the_screen_conversion(int width, int height)
    {
        // The renderer draws with these matrices, so what is tapped is what is seen.
        var camera = MakeCamera(width, height, out _);
        var world = camera.transform.position + camera.forward * 12f + camera.transform.right * 2f + camera.transform.up;
        // System.Numerics multiplies row vectors from the left, so the view matrix comes first and
        // the projection second; the other order would give a different transform.
        var clip = Vector4.Transform(new Vector4(world, 1f), camera.worldToCameraMatrix * camera.projectionMatrix);
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        var expected = camera.WorldToScreenPoint(world);
        Assert.Equal(expected.X, (ndc.X + 1f) * 0.5f * width, 2);
        // Normalised y grows upwards and screen y downwards, hence 1 - y here against x + 1 above.
        Assert.Equal(expected.Y, (1f - ndc.Y) * 0.5f * height, 2);

        var nearClip = Vector4.Transform(new Vector4(camera.transform.position + camera.forward * camera.nearClipPlane, 1f), camera.worldToCameraMatrix * camera.projectionMatrix);
        var farClip = Vector4.Transform(new Vector4(camera.transform.position + camera.forward * camera.farClipPlane, 1f), camera.worldToCameraMatrix * camera.projectionMatrix);
        // Depth runs from -1 at the near plane to 1 at the far plane, after the division by W.
        Assert.Equal(-1f, nearClip.Z / nearClip.W, 3);
        Assert.Equal(1f, farClip.Z / farClip.W, 3);
    }

    [Fact]
    public void Conversions_follow_the_window_when_it_is_resized()
    {
        var camera = MakeCamera(540, 960, out var engine);
        var world = camera.transform.position + camera.forward * 8f + camera.transform.right * 2f;
        var before = camera.WorldToScreenPoint(world);
        engine.screen.width = 1080;
        engine.screen.height = 960;
        var after = camera.WorldToScreenPoint(world);
        // Same vertical field of view: same row, and the horizontal offset from the centre keeps its pixel size.
        Assert.Equal(before.Y, after.Y, 3);
        // The height stays 960, so a unit of offset keeps its size: 480 / tan(27.5°) * 2 / 8 is
        // about 230 pixels right of the centre, which itself moves from 270 to 540.
        Assert.Equal(before.X - 270f, after.X - 540f, 2);
    }

    [Fact]
    public void The_main_camera_is_the_first_live_tagged_camera_and_is_found_again_when_it_goes()
    {
        var engine = new Engine(EngineServices.Recording(Path.GetTempPath()));
        Assert.Null(engine.mainCamera);

        // Created before the tagged cameras, so picking by order alone would wrongly choose this
        // one.
        engine.scene.Create("Untagged camera").Add<Camera>();
        var first = engine.scene.Create("First");
        first.tag = Camera.MainCameraTag;
        var firstCamera = first.Add<Camera>();
        var second = engine.scene.Create("Second");
        second.tag = Camera.MainCameraTag;
        var secondCamera = second.Add<Camera>();

        Assert.Same(firstCamera, engine.mainCamera);
        // Disabling a camera or deactivating its object counts at the next read, with no frame in
        // between.
        firstCamera.enabled = false;
        Assert.Same(secondCamera, engine.mainCamera);
        firstCamera.enabled = true;
        second.SetActive(false);
        Assert.Same(firstCamera, engine.mainCamera);
        engine.scene.Destroy(first);
        // The destroyed object is checked after a frame has run. The second camera is still
        // inactive here, so nothing is left to find.
        engine.Frame(0.02f);
        Assert.Null(engine.mainCamera);
        second.SetActive(true);
        Assert.Same(secondCamera, engine.mainCamera);
    }
}
