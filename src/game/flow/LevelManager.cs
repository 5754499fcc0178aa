using System;
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Hatchet.Platform.Core;
using Hatchet.Platform.Navigation;

namespace Hatchet.Game.Flow;

/// <summary>Puts levels into the scene, colours the world by scheme, and shrinks broken pieces away.</summary>
public sealed class LevelManager : Behaviour
{
    public static LevelManager lm = null!;

    /// <summary>Broken pieces waiting to shrink away; outlives scene reloads.</summary>
    public static List<BrokenPart> partsList = new();

    public SceneObject levelContainer = null!;
    public NavigationSystem navMeshBuilder = null!;
    public Vector3 heroPos;
    public List<Template> levelsList = new();
    public int changeSchemeRate;
    public float hideSpeed = 0.01f;
    public float waitTime = 3f;
    public int loadLevel;
    public bool doNotLoad;
    public int selectColorScheme = 99;

    public IEnumerator LoadLevelCor() => throw new NotImplementedException();

    public void LoadLevel() => throw new NotImplementedException();

    public void AddLevel() => throw new NotImplementedException();
}
