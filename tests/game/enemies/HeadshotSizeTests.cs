/*
 * Kills an enemy with a hit on the head at four distances and samples the burst's words through
 * nearly their whole life, asserting that they fill a bounded share of the screen's width. Each
 * pass advances the scene first, then reads the letters' world matrix and the camera together and
 * lets ScreenWidth project the mesh bounds.
 */
using System.Linq;
using System.Numerics;
using Hatchet.Game.Content.Levels;
using Hatchet.Game.Enemies;
using Hatchet.Platform.Rendering;
using Xunit;

namespace Hatchet.Game.Tests.Enemies;

public sealed class HeadshotSizeTests
{
    [Theory]
    [InlineData(1.6f)]
    [InlineData(4f)]
    [InlineData(10f)]
    [InlineData(30f)]
    public void The_headshot_words_keep_their_width_on_screen_within_bounds_however_near_or_far_the_enemy_dies(float distance)
    {
        using var scene = EnemyScene.One(new EnemyEntry { health = 9 }, distance);
        scene.Seconds(0.5f);
        scene.Hit(scene.enemy.head);
        var burst = scene.sim.FindAll<HeadshotBurst>().Single();
        var letters = burst.text.Find("Letters")!;
        var mesh = letters.sceneObject.Get<MeshRenderer>()!.mesh!;
        var camera = scene.sim.engine.mainCamera!;

        // Over the whole life, from the pop's overshoot to the fade; the stage is cleared, so the hero runs on and
        // may pass right through the words, which must then shrink away rather than sweep across the view.
        for (var age = 0f; age < HeadshotBurst.Lifetime - 0.1f; age += 0.05f)
        {
            scene.Seconds(0.05f);
            var depth = Vector3.Dot(burst.transform.position - camera.transform.position, camera.forward);
            var share = depth <= 0f ? 0f : ScreenWidth(mesh.bounds, letters.localToWorldMatrix, camera) / camera.pixelWidth;
            // In the first 0.3 s, or nearer than NearestDepth, the words may overshoot to 1.32
            // times the largest share or shrink to nothing. Otherwise 2 percent of slack is left
            // at either end.
            var settled = age > 0.3f && depth >= HeadshotBurst.NearestDepth;
            var most = HeadshotBurst.MaxWidthShare * (settled ? 1.02f : 1.32f);
            var least = HeadshotBurst.MinWidthShare * (settled ? 0.98f : 0f);
            Assert.True(share >= least && share <= most, $"at {distance} m, {age:0.00} s old, the words span {share:P0} of the screen's width");
        }
    }

    /// <summary>
    /// Projects all eight corners of the box, since after rotation and perspective any of them may
    /// be the leftmost or rightmost on screen.
    /// </summary>
    private static float ScreenWidth(Bounds bounds, Matrix4x4 world, Camera camera)
    {
        var xs = new[] { bounds.min.X, bounds.max.X };
        var ys = new[] { bounds.min.Y, bounds.max.Y };
        var zs = new[] { bounds.min.Z, bounds.max.Z };
        var screen = (from x in xs from y in ys from z in zs select camera.WorldToScreenPoint(Vector3.Transform(new Vector3(x, y, z), world)).X).ToList();
        return screen.Max() - screen.Min();
    }
}
