using System;
using Hatchet.Platform.Core;

namespace Hatchet.Game.Combat;

/// <summary>A spike trap or a collapsing bridge, set off by an axe on its "TRIGGER" button.</summary>
public sealed class Traps : Behaviour
{
    public enum TrapTypes
    {
        spikes = 0,
        bridge = 1,
    }

    public enum TrapState
    {
        off = 0,
        on = 1,
        kill = 2,
    }

    public TrapTypes trapType;

    public TrapTypes TrapType => trapType;

    public void HitByWeapon(HitMessage hitMessage) => throw new NotImplementedException();
}
