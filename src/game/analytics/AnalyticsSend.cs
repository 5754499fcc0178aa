using System;
using System.Collections.Generic;
using Hatchet.Platform.Core;

namespace Hatchet.Game.Analytics;

/// <summary>Passes the game's events to the analytics SDKs once they are initialised.</summary>
public sealed class AnalyticsSend : Behaviour
{
    public static AnalyticsSend analytics = null!;

    public void SendEvent(string message, Dictionary<string, object> param) => throw new NotImplementedException();

    public void SendEvent(string message) => throw new NotImplementedException();
}
