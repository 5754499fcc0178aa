using Hatchet.Platform.Core;

namespace Hatchet.Platform.Ui;

/// <summary>
/// Fades its object and everything below it: the drawn alpha is multiplied by <see cref="alpha"/> of every live
/// group above. Fading does not stop hits by itself: an invisible group still catches touches while
/// <see cref="blocksRaycasts"/> is true, so a cover that only darkens the picture sets it false.
/// </summary>
public sealed class FadeGroup : Component
{
    /// <summary>0 transparent, 1 opaque; stored as set (drawing holds it within 0..1).</summary>
    public float alpha { get; set; } = 1f;

    /// <summary>When false, nothing in the group is hit by UI ray casts.</summary>
    public bool blocksRaycasts { get; set; } = true;

    /// <summary>Product of the alphas of the live groups at and above <paramref name="obj"/>.</summary>
    public static float AlphaAt(SceneObject obj)
    {
        var product = 1f;
        for (var t = obj.transform; t != null; t = t.parent)
        {
            foreach (var component in t.sceneObject.allComponents)
            {
                if (component is FadeGroup group && group.isLive) product *= System.Math.Clamp(group.alpha, 0f, 1f);
            }
        }
        return product;
    }

    /// <summary>False when a live group at or above <paramref name="obj"/> lets ray casts through.</summary>
    public static bool BlocksRaycastsAt(SceneObject obj)
    {
        for (var t = obj.transform; t != null; t = t.parent)
        {
            foreach (var component in t.sceneObject.allComponents)
            {
                if (component is FadeGroup group && group.isLive && !group.blocksRaycasts) return false;
            }
        }
        return true;
    }
}
