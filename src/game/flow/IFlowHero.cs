using Hatchet.Platform.Core;
using static Hatchet.Game.Heroes.Hero;

namespace Hatchet.Game.Flow;

/// <summary>What the stage flow and the level loader ask of the hero.</summary>
public interface IFlowHero
{
    HeroState heroState { get; }

    Transform transform { get; }

    void MoveToNextPoint();

    void MoveToChest();

    void SetWait();

    void SetReady();
}
