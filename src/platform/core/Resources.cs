/*
 * Keeps two separate tables keyed by path, one of templates that build scene objects and one of
 * ready-made assets, so a path may exist in both. Paths match exactly, including case, and
 * registering a path again replaces its earlier entry.
 */
using System;
using System.Collections.Generic;

namespace Hatchet.Platform.Core;

/// <summary>Templates and shared assets (materials, textures, meshes) registered under resource paths such as "Weapon/Axe".</summary>
public sealed class Resources
{
    private readonly Dictionary<string, Template> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> assets = new(StringComparer.Ordinal);

    public Template AddTemplate(string path, Func<Scene, SceneObject> build)
    {
        var template = new Template(path, build);
        templates[path] = template;
        return template;
    }

    public Template GetTemplate(string path) =>
        templates.TryGetValue(path, out var template)
            ? template
            : throw new KeyNotFoundException($"No template is registered under '{path}'.");

    public bool HasTemplate(string path) => templates.ContainsKey(path);

    public void AddAsset(string path, object asset) => assets[path] = asset;

    /// <summary>
    /// An asset of another type under the path throws just as a missing one does.
    /// </summary>
    public T Load<T>(string path) where T : class =>
        assets.TryGetValue(path, out var asset) && asset is T typed
            ? typed
            : throw new KeyNotFoundException($"No {typeof(T).Name} is registered under '{path}'.");

    /// <summary>
    /// A wrong type gives null, the same as a missing path.
    /// </summary>
    public T? TryLoad<T>(string path) where T : class => assets.TryGetValue(path, out var asset) ? asset as T : null;
}
