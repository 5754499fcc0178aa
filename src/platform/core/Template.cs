using System;

namespace Hatchet.Platform.Core;

/// <summary>A recipe that builds a fresh tree of scene objects; cloning runs it, nothing copies live objects.</summary>
public sealed class Template
{
    private readonly Func<Scene, SceneObject> build;

    public Template(string name, Func<Scene, SceneObject> build)
    {
        this.name = name;
        this.build = build;
    }

    public string name { get; }

    internal SceneObject Build(Scene scene) => build(scene);

    public override string ToString() => name;
}
