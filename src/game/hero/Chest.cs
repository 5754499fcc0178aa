using Hatchet.Game.Presentation;
using Hatchet.Platform;
using Hatchet.Platform.Animation;
using Hatchet.Platform.Core;

namespace Hatchet.Game.Heroes;

/// <summary>The treasure chest at the end of the route: it idles until the hero stops in front of it, then opens.</summary>
public sealed class Chest : Behaviour
{
    public const string IDLE_ANIM = "Idle";
    public const string OPEN_ANIM = "Open_anim";

    /// <summary>The point the hero turns to face at the end of the level.</summary>
    public SceneObject lookAtPoint = null!;

    /// <summary>The hero stops once he is closer than this to the chest, in world units.</summary>
    public float heroStopRadius = 3f;

    private Animator? animator;

    protected override void OnFirstFrame()
    {
        animator = Get<Animator>();
        animator?.Play(IDLE_ANIM);
        Hero.hero.SetChestBox(sceneObject);
    }

    public void OpenChest()
    {
        animator?.Play(OPEN_ANIM);
        Services.audio.Play(Cues.Chest);
    }
}
