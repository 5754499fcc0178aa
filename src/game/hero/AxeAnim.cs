using Hatchet.Platform;

namespace Hatchet.Game.Heroes;

/// <summary>On the axe arm: receives the throw animation's events and passes them to the hero.</summary>
public sealed class AxeAnim : Behaviour
{
    /// <summary>The arm is ready again; the next tap is accepted.</summary>
    public void CanShoot() => Hero.hero.CanShoot = true;

    /// <summary>The moment of release.</summary>
    public void Shoot() => Hero.hero.Shoot();
}
