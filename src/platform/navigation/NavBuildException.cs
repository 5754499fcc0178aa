using System;

namespace Hatchet.Platform.Navigation;

/// <summary>A grid that cannot be built from the given sources and settings; the message says why.</summary>
public sealed class NavBuildException : Exception
{
    public NavBuildException(string message) : base(message) { }
}
