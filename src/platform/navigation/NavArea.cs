using System.Numerics;

namespace Hatchet.Platform.Navigation;

/// <summary>
/// The ground-plan rectangle a grid covers (the y values are ignored). A level that fixes it keeps the same
/// cells when sources go away, so a rebuild changes only what changed.
/// </summary>
public readonly record struct NavArea(Vector3 min, Vector3 max);
