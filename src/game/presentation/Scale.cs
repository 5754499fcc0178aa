using System.Numerics;
using Hatchet.Platform;
using Hatchet.Platform.Core;

namespace Hatchet.Game.Presentation;

/// <summary>Keeps an object at a fixed size under a scaled parent: its local scale times the parent's is <see cref="FixeScale"/>.</summary>
public sealed class Scale : Behaviour
{
    public float FixeScale = 0.1f;

    // The parent of the first frame, kept even when the object moves under another one later.
    private SceneObject? parent;

    protected override void OnFirstFrame() => parent = transform.parent?.sceneObject;

    protected override void OnFrame()
    {
        if (transform.parent == null) return;
        // An object that had no parent on its first frame takes the first one it is given.
        parent ??= transform.parent.sceneObject;
        var p = parent.transform.localScale;
        var s = transform.localScale;
        // A parent shrunk to nothing on an axis would give an infinite scale; that axis is left alone.
        transform.localScale = new Vector3(
            p.X != 0f ? FixeScale / p.X : s.X,
            p.Y != 0f ? FixeScale / p.Y : s.Y,
            p.Z != 0f ? FixeScale / p.Z : s.Z);
    }
}
