using System;
using System.IO;
using Hatchet.Game;
using Hatchet.Platform.Core;
using Hatchet.Platform.Services;

namespace Hatchet.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var services = EngineServices.Recording(Path.Combine(Path.GetTempPath(), "hatchet"));
        var engine = new Engine(services);
        engine.LoadFirstScene(GameScene.Build);
        for (var i = 0; i < 60; i++) engine.Frame(1f / 60f);
        Console.WriteLine($"ran {engine.time.frameCount} frames; args {args.Length}");
        return 0;
    }
}
