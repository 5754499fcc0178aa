using System;
using System.Collections.Generic;

using System.Linq;
using System.Numerics;
using Hatchet.Platform.Navigation;
using Hatchet.Platform.Services;

namespace Hatchet.Platform.Tests.Navigation;

/// <summary>A small level built in code: boxes and meshes carrying navigation sources, and a frame stepper.</summary>
internal sealed class NavFixture
{
    public const float Frame = 1f / 60f;

    public NavFixture(float cellSize = 0.175f)
    {
        engine = new Engine(EngineServices.Recording(System.IO.Path.Combine(System.IO.Path.GetTempPath(), "hatchet-tests", System.IO.Path.GetRandomFileName())));
        navigation.settings.cellSize = cellSize;
    }

    public Engine engine { get; }

    public NavigationSystem navigation => engine.navigation;

    public List<string> log => ((RecordingLog)engine.services.log).lines;

    /// <summary>A box source from its world centre and size, turned by yaw, pitch and roll degrees.</summary>
    public NavMeshSource Box(string name, Vector3 center, Vector3 size, Vector3 euler = default)
    {
        var obj = engine.scene.Create(name);
        obj.transform.position = center;
        obj.transform.eulerAngles = euler;
        return obj.Add<NavMeshSource>().Box(Vector3.Zero, size);
    }

    /// <summary>A floor slab whose top is at <paramref name="top"/>, spanning x0..x1 and z0..z1.</summary>
    public NavMeshSource Floor(string name, float x0, float x1, float z0, float z1, float top = 0f, float thickness = 1f) =>
        Box(name, new Vector3((x0 + x1) / 2f, top - thickness / 2f, (z0 + z1) / 2f), new Vector3(x1 - x0, thickness, z1 - z0));

    public NavMeshAgent Agent(Vector3 position, float yawDegrees = 0f)
    {
        var obj = engine.scene.Create("agent");
        obj.transform.position = position;
        obj.transform.eulerAngles = new Vector3(0f, yawDegrees, 0f);
        return obj.Add<NavMeshAgent>();
    }

    public void Build()
    {
        if (!navigation.RebuildNow()) throw new InvalidOperationException(string.Join("\n", log));
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) engine.Frame(Frame);
    }

    /// <summary>Steps until the condition holds; false if it did not within the time.</summary>
    public bool StepUntil(Func<bool> done, float seconds)
    {
        for (var t = 0f; t < seconds; t += Frame)
        {
            if (done()) return true;
            engine.Frame(Frame);
        }
        return done();
    }

    /// <summary>True when the walkable surface passes right under or over the point, within a hand's breadth.</summary>
    public bool IsWalkable(Vector3 p) =>
        navigation.SamplePosition(p, 0.2f, out var on) && MathF.Abs(on.X - p.X) < 1e-3f && MathF.Abs(on.Z - p.Z) < 1e-3f;

    public (NavigationSystem.PathStatus status, List<Vector3> corners) Path(Vector3 from, Vector3 to)
    {
        var corners = new List<Vector3>();
        var status = navigation.FindPath(from, to, corners);
        return (status, corners);
    }

    public static float Length(IReadOnlyList<Vector3> corners) =>
        corners.Zip(corners.Skip(1), Vector3.Distance).Sum();
}
