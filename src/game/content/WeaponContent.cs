using System;
using Hatchet.Platform.Core;

namespace Hatchet.Game.Content;

/// <summary>Templates "Weapon/Axe", "Weapon/Axe insert" and the hit effect.</summary>
public static class WeaponContent
{
    public static void Register(Resources resources) => throw new NotImplementedException();
}
