using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Hatchet.Game.Analytics;
using Hatchet.Platform;
using Hatchet.Platform.Core;
using Hatchet.Platform.Navigation;
using Hatchet.Platform.Rendering;

namespace Hatchet.Game.Flow;

/// <summary>Puts levels into the scene, colours the world by scheme, and shrinks broken pieces away.</summary>
public sealed partial class LevelManager : Behaviour
{
    public static LevelManager lm = null!;

    /// <summary>Broken pieces waiting to shrink away; outlives scene reloads.</summary>
    public static List<BrokenPart> partsList = new();

    /// <summary>The value of <see cref="selectColorScheme"/> that follows the saved scheme.</summary>
    public const int FollowSavedScheme = 99;

    public SceneObject levelContainer = null!;
    public NavigationSystem navMeshBuilder = null!;
    public Material mountainMat = null!;

    /// <summary>The valley floor beyond the levels, coloured per level by <see cref="terrainColors"/> (one per template).</summary>
    public Material? terrainMat;
    public List<Color> terrainColors = new();
    public Material sky = null!;
    public Vector3 heroPos;
    public List<Template> levelsList = new();
    public int changeSchemeRate;
    public List<ColorScheme> colorSchemeList = new();
    public float hideSpeed = 0.01f;
    public float waitTime = 3f;
    public int loadLevel;
    public bool doNotLoad;
    public int selectColorScheme = FollowSavedScheme;

    protected override void OnCreate() => lm = this;

    /// <summary>Clears the old level and loads the current one over three frames.</summary>
    public IEnumerator LoadLevelCor()
    {
        var mv = MainValues.mv;

        // Every level begins at stage 1; a saved stage other than 1 (a hand edit) would wait for ever for stage 1's enemies.
        mv.stage = 1;
        // Scheme, and the old level out (destruction completes at the end of this frame).
        mv.schemeChangeCount++;
        SetCurrentScheme();
        if (!doNotLoad)
        {
            foreach (var child in levelContainer.transform.children) Scene.Destroy(child.sceneObject);
            GameManager.gm.ClearEnemyList();
        }
        yield return Wait.EndOfFrame;

        // The new level in, on its own kind of ground; its enemies register on their first frame, before step 3.
        string? levelName = null;
        if (!doNotLoad && levelsList.Count > 0)
        {
            var index = TemplateIndex();
            var template = levelsList[index];
            Scene.Clone(template, Vector3.Zero, Quaternion.Identity, levelContainer.transform);
            if (terrainMat != null && index < terrainColors.Count) terrainMat.color = terrainColors[index];
            levelName = template.name;
        }
        if (mv.schemeChangeCount >= changeSchemeRate) ChangeColorScheme();
        yield return Wait.EndOfFrame;

        // The hero at the start, the display, the navigation, the report.
        var hero = GameLinks.hero;
        hero.SetReady();
        hero.transform.SetPositionAndRotation(heroPos, Quaternion.Identity);
        GameLinks.screens.UpdateLevelText();
        if (!string.IsNullOrEmpty(levelName)) GameLinks.screens.ShowLevelName(levelName);
        GameLinks.screens.SetTutorialState(true);
        navMeshBuilder.RequestRebuild();
        AnalyticsSend.analytics.SendEvent("level_start", new Dictionary<string, object>
        {
            ["num"] = mv.globalLevel,
            ["Level"] = mv.level,
        });
    }

    public void LoadLevel() => StartSequence(LoadLevelCor());

    public void AddLevel()
    {
        var mv = MainValues.mv;
        mv.stage = 1;
        mv.globalLevel++;
        if (mv.level + 1 > levelsList.Count) mv.level = 1;
        else mv.level++;
        GameLinks.screens.UpdateLevelText();
    }

    /// <summary>Applies the scheme to the shared materials and the fog, so everything using them changes at once.</summary>
    public void SetCurrentScheme()
    {
        if (colorSchemeList.Count == 0) return;
        var scheme = colorSchemeList[SchemeIndex()];
        mountainMat.color = scheme.MountainColor;
        sky.SetColor("_Color1", scheme.SkyGradientTop);
        sky.SetColor("_Color2", scheme.SkyGradientCenter);
        sky.SetColor("_Color3", scheme.SkyGradientBottom);
        engine.renderSettings.fogColor = scheme.FogColor;
    }

    public void ChangeColorScheme()
    {
        var mv = MainValues.mv;
        mv.schemeChangeCount = 0;
        // A saved index beyond a shortened list counts on from where it wrapped to.
        var count = colorSchemeList.Count;
        mv.colorSchemeId = count == 0 ? 0 : Wrap(mv.colorSchemeId, count) + 1;
        if (mv.colorSchemeId >= count) mv.colorSchemeId = 0;
        SetCurrentScheme();
    }

    protected override void OnPhysicsStep() => ShrinkBrokenParts();

    /// <summary>
    /// Position in <see cref="levelsList"/> of the template to load. A saved level beyond a shortened list, or a
    /// wrong override, wraps into range; the saved counter is brought into range too so that the next level and
    /// the reports follow the template actually played.
    /// </summary>
    private int TemplateIndex()
    {
        var count = levelsList.Count;
        if (loadLevel != 0) return Wrap(loadLevel - 1, count);
        var mv = MainValues.mv;
        var index = Wrap(mv.level - 1, count);
        mv.level = index + 1;
        return index;
    }

    /// <summary>A fixed debug scheme (1-based) or the saved one; either wraps into the list.</summary>
    private int SchemeIndex()
    {
        var i = selectColorScheme == FollowSavedScheme ? MainValues.mv.colorSchemeId : selectColorScheme - 1;
        return Wrap(i, colorSchemeList.Count);
    }

    private static int Wrap(int index, int count) => ((index % count) + count) % count;

    private void ShrinkBrokenParts()
    {
        var now = Time.time;
        // Pieces shrink faster the longer the game has run: the rate grows with the physics time.
        var shrink = 0.1f * Time.fixedTime * hideSpeed;
        for (var i = 0; i < partsList.Count; i++)
        {
            var r = partsList[i];
            if (now < r.time + waitTime) continue;
            if (!SceneObject.Exists(r.part)) continue;
            var t = r.part.transform;
            t.localScale -= new Vector3(shrink);
            if (t.localScale.X < 0f)
            {
                Scene.Destroy(r.part);
                // The position still advances: the record moving up into i waits for the next tick.
                partsList.RemoveAt(i);
            }
        }
        // Records of pieces gone with their level or a reload go last, so the list cannot grow without bound
        // and the order in which living pieces are handled stays the same.
        partsList.RemoveAll(r => !SceneObject.Exists(r.part));
    }
}
