using System;
using Hatchet.Platform.Core;

namespace Hatchet.Game.Content;

/// <summary>Templates "Level/Coin", "Level/Headshot", "Level/HeadTarget" and the material "Material/Enemy_dead".</summary>
public static class EnemyContent
{
    public static void Register(Resources resources) => throw new NotImplementedException();
}
