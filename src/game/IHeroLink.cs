using Hatchet.Platform.Core;
using static Hatchet.Game.Heroes.Hero;

namespace Hatchet.Game;

/// <summary>What the rest of the game asks of the hero.</summary>
public interface IHeroLink
{
    HeroState heroState { get; }

    Transform transform { get; }

    void MoveToNextPoint();

    void MoveToChest();

    void SetWait();

    void SetReady();

    /// <summary>An enemy's strike landed.</summary>
    void HitByEnemy();
}
