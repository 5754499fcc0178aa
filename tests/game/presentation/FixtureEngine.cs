/*
 * Creates engines for tests and steps them by a fixed delta, each with its own randomly named
 * folder under the temp path so that they share no files.
 */
using System.IO;
using Hatchet.Platform;
using Hatchet.Platform.Services;

namespace Hatchet.Game.Tests.Presentation;

/// <summary>An engine with recording services and an empty scene, stepped at a fixed delta.</summary>
internal static class FixtureEngine
{
    public const float Delta = 1f / 60f;

    public static Engine Create(int seed = 1) =>
        new(EngineServices.Recording(Path.Combine(Path.GetTempPath(), "hatchet-game-tests", Path.GetRandomFileName())), seed);

    public static void Run(this Engine engine, int frames, float delta = Delta)
    {
        for (var i = 0; i < frames; i++) engine.Frame(delta);
    }

    public static void RunSeconds(this Engine engine, float seconds, float delta = Delta)
    {
        var end = engine.time.time + seconds;
        while (engine.time.time < end - 1e-5f) engine.Frame(delta);
    }
}
