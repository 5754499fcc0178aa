/*
 * Times a full navigation rebuild and a path query on a level put together in code. Run calls
 * Measure twice, with a fixed cell size and with the default one, and each call makes its own
 * engine, so nothing carries over but compiled code. Within Measure the order matters: cell size,
 * area and geometry come before the rebuild, and the rebuild before any query, since point
 * sampling and paths read the built mesh. BuildLevel composes the geometry from Box, Floor,
 * BumpyFloor and Arch, which each attach a NavMeshSource to a new scene object.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Numerics;
using Hatchet.Platform;
using Hatchet.Platform.Core;
using Hatchet.Platform.Navigation;
using Hatchet.Platform.Services;

namespace Hatchet.Desktop.Bench;

/// <summary>
/// Navigation figures on a level-sized test area (20 x 60 m: three floors, two chasms, a plank bridge and an arched
/// one, a bumpy floor mesh, walls with doors, pillars, a ramp, stairs, a wedge too steep to walk, a low slab, crates
/// and an overpass over a walkable floor): the rebuild time and the mean path query.
/// </summary>
public static class NavBench
{
    private const int WarmUps = 5;
    private const int Builds = 25;
    private const int Queries = 2000;

    public static IEnumerable<(string name, double value, string unit)> Run()
    {
        // The cell size the figures are compared at, then the game's own.
        var compared = Measure(0.2f);
        yield return ("nav_rebuild_ms", compared.rebuildMs, "ms");
        yield return ("nav_query_us", compared.pathUs, "us");
        // Reached only once the caller has taken the first two figures, because the method is an
        // iterator.
        var game = Measure(new NavigationSettings().cellSize);
        yield return ("nav_rebuild_game_cell_ms", game.rebuildMs, "ms");
        yield return ("nav_query_game_cell_us", game.pathUs, "us");
    }

    private static (double rebuildMs, double pathUs) Measure(float cellSize)
    {
        var engine = new Engine(EngineServices.Recording(BenchSamples.FreshDataDir()));
        var navigation = engine.navigation;
        navigation.settings.cellSize = cellSize;
        // RandomPoint repeats these 20 and 60 m extents, so a change of the area has to be made
        // there too.
        navigation.area = new NavArea(new Vector3(0f, 0f, 0f), new Vector3(20f, 0f, 60f));
        BuildLevel(engine.scene);

        var times = new List<double>();
        for (var i = 0; i < WarmUps + Builds; i++)
        {
            var clock = Stopwatch.StartNew();
            // A failed build stops the benchmark, as its time would say nothing about a real
            // rebuild.
            if (!navigation.RebuildNow()) throw new InvalidOperationException($"the bench level failed to build: {navigation.lastBuildError}");
            if (i >= WarmUps) times.Add(clock.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        // 25 kept samples, so index 12 is the exact middle.
        var rebuildMs = times[times.Count / 2];

        // Pairs of walkable points that are connected, chosen once; the timing covers snapping both ends.
        var random = new Random(11);
        var pairs = new List<(Vector3 from, Vector3 to)>();
        var corners = new List<Vector3>();
        // Rejected draws are repeated until 2000 pairs are found, so the level must contain
        // connected walkable points. The seed is fixed, but which draws are accepted depends on
        // the mesh, so the two cell sizes may end up with different pairs.
        while (pairs.Count < Queries)
        {
            if (!RandomPoint(navigation, random, out var a) || !RandomPoint(navigation, random, out var b)) continue;
            if (navigation.CalculatePath(a, b, corners)) pairs.Add((a, b));
        }
        // An untimed pass over the same pairs, so that compilation and cold caches do not count in
        // the timed one.
        foreach (var (from, to) in pairs) navigation.CalculatePath(from, to, corners);
        var queryClock = Stopwatch.StartNew();
        foreach (var (from, to) in pairs) navigation.CalculatePath(from, to, corners);
        // A mean, unlike the median used for rebuilds: 100 ms for the 2000 queries would give 50
        // us each.
        var pathUs = queryClock.Elapsed.TotalMilliseconds * 1000.0 / pairs.Count;
        return (rebuildMs, pathUs);
    }

    private static bool RandomPoint(NavigationSystem navigation, Random random, out Vector3 point)
    {
        // One probe in four is put at 2.3 m, the top of the overpass deck (centre 2.2 plus half of
        // 0.2); the others at floor height. Without the high ones the deck would hardly appear
        // among the path ends.
        var layer = random.Next(4) == 0 ? 2.3f : 0f;
        var probe = new Vector3((float)random.NextDouble() * 20f, layer, (float)random.NextDouble() * 60f);
        // The 0.3 m reach absorbs the floor's bumps yet is too short to pull a deck-height probe
        // down to the floor beneath.
        return navigation.SamplePosition(probe, 0.3f, out point);
    }

    private static void BuildLevel(Scene scene)
    {
        // Floor A, z 0 to 18: a tessellated bumpy mesh.
        BumpyFloor(scene, 0f, 20f, 0f, 18f, 40, 36);
        Box(scene, "pillar a1", new Vector3(5f, 1.5f, 6f), new Vector3(0.6f, 3f, 0.6f));
        Box(scene, "pillar a2", new Vector3(15f, 1.5f, 9f), new Vector3(0.6f, 3f, 0.6f));
        Box(scene, "crate a1", new Vector3(9f, 0.5f, 12f), new Vector3(1f, 1f, 1f), yaw: 20f);
        Box(scene, "crate a2", new Vector3(10.2f, 0.5f, 12.4f), new Vector3(1f, 1f, 1f));
        Box(scene, "crate a3", new Vector3(3f, 0.6f, 14f), new Vector3(1.2f, 1.2f, 1.2f), yaw: 45f);

        // Chasm 1, z 18 to 22: an 11-plank bridge, each plank a little turned and tilted, and an arched mesh bridge.
        for (var i = 0; i < 11; i++)
        {
            // A pitch of 0.45 m with planks 0.42 m long leaves gaps of about 3 cm. The first plank
            // is centred at z 17.95 and the last at 22.45, so both ends overlap the floors beside
            // the chasm.
            var z = 17.75f + i * 0.45f;
            Box(scene, $"plank {i}", new Vector3(5f, -0.05f, z + 0.2f), new Vector3(2f, 0.1f, 0.42f), yaw: (i % 3 - 1) * 3f, roll: (i % 2 == 0 ? 1f : -1f) * 2f);
        }
        Arch(scene, 14f, 16f, 17.5f, 22.5f, 0.6f, 20);

        // Floor B, z 22 to 40: walls with doors 1.2 and 1.5 m wide, a ramp and stairs onto a platform, a steep wedge,
        // a slab too low to walk under, pillars and crates.
        Floor(scene, "floor b", 0f, 20f, 22f, 40f);
        // The three walls span x 0 to 4, 5.2 to 12 and 13.5 to 20; the doors are the gaps between
        // them, so moving or resizing a wall changes a door width.
        Box(scene, "wall b1", new Vector3(2f, 1.25f, 30f), new Vector3(4f, 2.5f, 0.3f));
        Box(scene, "wall b2", new Vector3(8.6f, 1.25f, 30f), new Vector3(6.8f, 2.5f, 0.3f));
        Box(scene, "wall b3", new Vector3(16.75f, 1.25f, 30f), new Vector3(6.5f, 2.5f, 0.3f));
        Box(scene, "pillar b1", new Vector3(3f, 1.5f, 25f), new Vector3(0.6f, 3f, 0.6f));
        Box(scene, "pillar b2", new Vector3(9f, 1.5f, 26f), new Vector3(0.6f, 3f, 0.6f));
        Box(scene, "pillar b3", new Vector3(16f, 1.5f, 24.5f), new Vector3(0.6f, 3f, 0.6f));
        Floor(scene, "platform", 15f, 20f, 33f, 39f, top: 1f);
        // Horizontal run of a 22 degree slope that climbs 1 m, about 2.48 m; the sloped length is
        // then about 2.67 m. Both assume the platform top at 1 m, and the ramp's centre is set
        // back half the run so that its upper end meets the platform edge at x 15.
        var rampRun = 1f / MathF.Tan(22f * MathF.PI / 180f);
        var rampLength = MathF.Sqrt(rampRun * rampRun + 1f);
        Box(scene, "ramp", new Vector3(15f - rampRun / 2f, 0.5f, 35.5f), new Vector3(rampLength, 0.1f, 3f), roll: 22f);
        for (var i = 0; i < 4; i++)
        {
            // Tops at 0.2, 0.4, 0.6 and 0.8 m, each box standing on the floor. The last one ends
            // at z 33, where the platform is one more 0.2 m step up.
            var top = 0.2f * (i + 1);
            Box(scene, $"stair b{i}", new Vector3(17.5f, top / 2f, 31.6f + i * 0.4f), new Vector3(3f, top, 0.4f));
        }
        Box(scene, "wedge", new Vector3(2f, 0.8f, 36.5f), new Vector3(2f, 0.1f, 3f), roll: 55f);
        // Its underside is at 1.0 m, which is the headroom left below it.
        Box(scene, "low slab", new Vector3(7.5f, 1.1f, 37.5f), new Vector3(3f, 0.2f, 3f));
        Box(scene, "crate b1", new Vector3(11f, 0.5f, 38f), new Vector3(1f, 1f, 1f));
        Box(scene, "crate b2", new Vector3(12.5f, 0.75f, 24f), new Vector3(1.5f, 1.5f, 1.5f), yaw: 30f);

        // Chasm 2, z 40 to 43, with a plain bridge.
        Box(scene, "bridge c", new Vector3(9.5f, -0.15f, 41.5f), new Vector3(3f, 0.3f, 4f));

        // Floor C, z 43 to 60: an overpass deck 2.3 m up over walkable floor, with 0.25 m stairs up to it.
        Floor(scene, "floor c", 0f, 20f, 43f, 60f);
        Box(scene, "deck", new Vector3(10f, 2.2f, 51.5f), new Vector3(16f, 0.2f, 3f));
        for (var i = 0; i < 9; i++)
        {
            // Counts down from the deck: 2.05 m for the step touching it at z 53, then 0.25 m less
            // each time, to 0.05 m for the ninth.
            var top = 2.3f - 0.25f * (i + 1);
            Box(scene, $"stair c{i}", new Vector3(17f, top / 2f, 53.2f + i * 0.4f), new Vector3(2f, top, 0.4f));
        }
        Box(scene, "pillar c1", new Vector3(4f, 1.5f, 46f), new Vector3(0.6f, 3f, 0.6f));
        Box(scene, "pillar c2", new Vector3(12f, 1.5f, 57f), new Vector3(0.6f, 3f, 0.6f));
        Box(scene, "crate c1", new Vector3(6f, 0.5f, 56f), new Vector3(1f, 1f, 1f), yaw: 10f);
    }

    private static void Box(Scene scene, string name, Vector3 center, Vector3 size, float yaw = 0f, float roll = 0f)
    {
        var obj = scene.Create(name);
        obj.transform.position = center;
        obj.transform.eulerAngles = new Vector3(0f, yaw, roll);
        // The box is centred on the object's origin, so the transform alone places and turns it.
        obj.Add<NavMeshSource>().Box(Vector3.Zero, size);
    }

    /// <summary>
    /// Takes the height of the surface, not of the centre: the box is 1 m thick and hangs below
    /// top, so the platform with top 1 is centred at 0.5 and rests on the floor.
    /// </summary>
    private static void Floor(Scene scene, string name, float x0, float x1, float z0, float z1, float top = 0f) =>
        Box(scene, name, new Vector3((x0 + x1) / 2f, top - 0.5f, (z0 + z1) / 2f), new Vector3(x1 - x0, 1f, z1 - z0));

    private static void BumpyFloor(Scene scene, float x0, float x1, float z0, float z1, int nx, int nz)
    {
        var vertices = new Vector3[(nx + 1) * (nz + 1)];
        for (var j = 0; j <= nz; j++)
        {
            for (var i = 0; i <= nx; i++)
            {
                var x = x0 + (x1 - x0) * i / nx;
                var z = z0 + (z1 - z0) * j / nz;
                // Row by row along x, nx + 1 vertices to a row; the index code below depends on
                // this layout. Heights stay within 4 cm of zero.
                vertices[j * (nx + 1) + i] = new Vector3(x, 0.04f * MathF.Sin(x * 1.3f) * MathF.Cos(z * 0.9f), z);
            }
        }
        var indices = new int[nx * nz * 6];
        var k = 0;
        for (var j = 0; j < nz; j++)
        {
            for (var i = 0; i < nx; i++)
            {
                // Corners of one cell: a and b on the near row, c and d on the far one. With nx =
                // 40 the first cell has 0, 1, 41 and 42. Both triangles, a-c-d and a-d-b, wind the
                // same way, so that their normals point up; swapping two indices would turn a face
                // over.
                var a = j * (nx + 1) + i;
                var b = a + 1;
                var c = a + nx + 1;
                var d = c + 1;
                indices[k++] = a;
                indices[k++] = c;
                indices[k++] = d;
                indices[k++] = a;
                indices[k++] = d;
                indices[k++] = b;
            }
        }
        scene.Create("floor a").Add<NavMeshSource>().Triangles(vertices, indices);
    }

    private static void Arch(Scene scene, float x0, float x1, float z0, float z1, float rise, int segments)
    {
        var vertices = new Vector3[(segments + 1) * 2];
        for (var i = 0; i <= segments; i++)
        {
            // The cast comes before the division, as whole-number division would give 0 for each
            // section but the last. The height is 0 at both ends and reaches rise at t = 0.5.
            var t = (float)i / segments;
            var y = rise * MathF.Sin(t * MathF.PI);
            var z = z0 + (z1 - z0) * t;
            vertices[i * 2] = new Vector3(x0, y, z);
            vertices[i * 2 + 1] = new Vector3(x1, y, z);
        }
        var indices = new int[segments * 6];
        for (var i = 0; i < segments; i++)
        {
            // Each section has its x0 vertex at an even index and its x1 vertex right after it, so
            // a + 2 and a + 3 are the next section. The winding matches BumpyFloor.
            var a = i * 2;
            indices[i * 6] = a;
            indices[i * 6 + 1] = a + 2;
            indices[i * 6 + 2] = a + 3;
            indices[i * 6 + 3] = a;
            indices[i * 6 + 4] = a + 3;
            indices[i * 6 + 5] = a + 1;
        }
        scene.Create("arch").Add<NavMeshSource>().Triangles(vertices, indices);
    }
}
