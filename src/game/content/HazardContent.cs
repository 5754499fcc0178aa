using System;
using Hatchet.Platform.Core;

namespace Hatchet.Game.Content;

/// <summary>Templates of the hazards' effects (explosion, spike and bridge pieces).</summary>
public static class HazardContent
{
    public static void Register(Resources resources) => throw new NotImplementedException();
}
