/*
 * Builds an engine on recording services, with a new random path under the temp folder per call,
 * so tests share no directory.
 */
using System.IO;
using Hatchet.Platform.Services;

namespace Hatchet.Platform.Tests.Core;

internal static class TestEngine
{
    public static Engine Create(int seed = 1) =>
        new(EngineServices.Recording(Path.Combine(Path.GetTempPath(), "hatchet-tests", Path.GetRandomFileName())), seed);
}
