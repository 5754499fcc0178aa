using System;
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Hatchet.Game.Analytics;
using Hatchet.Game.Enemies;
using Hatchet.Platform;
using Hatchet.Platform.Core;
using static Hatchet.Game.Heroes.Hero;

namespace Hatchet.Game.Flow;

/// <summary>Conducts a run: game start, the enemy registry, stage advance, win and the next-level sequence.</summary>
public sealed class GameManager : Behaviour
{
    public static GameManager gm = null!;

    /// <summary>Coins booked when the hero reaches the chest.</summary>
    public const int WinReward = 50;

    public List<SceneObject> enemys = new();
    public float closestEnemyDistance = 999f;
    public SceneObject? closestEnemy;
    public int activeEnemysOnStage;

    /// <summary>Where a won level stands on its way to the save; quitting on the win screen finishes the way.</summary>
    public enum WinSave
    {
        none,
        won,
        advanced,
    }

    public WinSave winSave { get; private set; }

    /// <summary>The save is loaded here, so this hook runs before every other first-frame hook that reads it.</summary>
    public override int firstFrameOrder => -1000;

    protected override void OnCreate() => gm = this;

    protected override void OnFirstFrame()
    {
        // The progress record.
        LoadSave.ls.Load();
        // Haptics, once per scene load.
        Services.haptics.Init();
        // The level.
        LevelManager.lm.StartSequence(LevelManager.lm.LoadLevelCor());
        // The cover, opaque since creation, fades away.
        GameLinks.screens.CameraFadeOut();
    }

    public void AddEnemy(SceneObject enemy)
    {
        enemys.Add(enemy);
        // Only the first stage gets the head-target marker, on the enemy nearest the hero as it registers.
        if (StageOf(enemy) != 1) return;
        var d = Vector3.Distance(enemy.transform.position, GameLinks.hero.transform.position);
        if (d >= closestEnemyDistance) return;
        if (SceneObject.Exists(closestEnemy)) closestEnemy!.Get<IStageEnemy>()?.HideTarget();
        closestEnemyDistance = d;
        closestEnemy = enemy;
        enemy.Get<IStageEnemy>()?.ShowTarget();
    }

    public void DeleteEnemy(SceneObject enemy)
    {
        var stage = StageOf(enemy);
        // An enemy that was never registered, or already removed, must not clear the stage a second time.
        if (!enemys.Remove(enemy)) return;
        // Nor may a later stage's enemy killed while this one is already clear (a stray axe, the same blast):
        // each further clear moved the stage on once more, and the hero stopped where no group waits.
        if (stage != 0 && stage != MainValues.mv.stage) return;
        if (CountCurrentStage() == 0) GoToNextStage(true);
    }

    public List<SceneObject> GetEnemysList() => enemys;

    public void ClearEnemyList() => enemys.Clear();

    public void AllEnemysAtackOnStage()
    {
        var stage = MainValues.mv.stage;
        // A charging enemy may die or register another at once; walk a snapshot so the list can change.
        foreach (var enemy in enemys.ToArray())
        {
            if (StageOf(enemy) == stage) enemy.Get<IStageEnemy>()?.MoveToHero();
        }
    }

    public void CheckEnemys()
    {
        if (CountCurrentStage() == 0) GoToNextStage(false);
    }

    /// <summary>Books coins on the record; the total stops at the largest value it can hold instead of turning negative.</summary>
    public static void AddCoins(int amount)
    {
        var mv = MainValues.mv;
        mv.coins = (int)Math.Clamp((long)mv.coins + amount, int.MinValue, int.MaxValue);
    }

    /// <summary>Every hit plays one pop while the player's vibration switch is on.</summary>
    public void TapVibrate()
    {
        if (MainValues.mv.IsVibroOn) Services.haptics.Pop();
    }

    public void HeroFinishedLevel()
    {
        var screens = GameLinks.screens;
        screens.ShowWin();
        AddCoins(WinReward);
        winSave = WinSave.won;
        screens.UpdateCoinsText();
        // Nothing is saved here: the next-level sequence saves.
        var mv = MainValues.mv;
        AnalyticsSend.analytics.SendEvent("level_end", new Dictionary<string, object>
        {
            ["num"] = mv.globalLevel,
            ["Level"] = mv.level,
            ["case"] = "win",
        });
    }

    public IEnumerator GoToNextLevelCor()
    {
        var hero = GameLinks.hero;
        var screens = GameLinks.screens;

        // The hero freezes while the cover is up.
        hero.SetWait();
        yield return Wait.Seconds(1f);
        // Win and loss screens off.
        screens.Hide();
        yield return Wait.EndOfFrame;
        // Stage 1, level counters on.
        LevelManager.lm.AddLevel();
        winSave = WinSave.advanced;
        yield return Wait.EndOfFrame;
        // Progress saved before the next level loads.
        LoadSave.ls.SaveGame();
        winSave = WinSave.none;
        yield return Wait.EndOfFrame;
        // The loader runs side by side with the rest of this sequence.
        LevelManager.lm.StartSequence(LevelManager.lm.LoadLevelCor());
        closestEnemyDistance = 999f;
        yield return Wait.EndOfFrame;
        // The cover fades away.
        screens.CameraFadeOut();
        yield return Wait.Seconds(1f);
        // Ready again; the loader did the same when the level came in.
        hero.SetReady();
    }

    public void GoToNextLevel() => StartSequence(GoToNextLevelCor());

    /// <summary>
    /// Called by the program on every way the player ends it (window closed, quit, a stop signal). A level won but not
    /// yet saved is saved as NEXT would save it: advanced, with its reward. At any other time nothing is saved.
    /// </summary>
    public void SaveOnQuit()
    {
        if (winSave == WinSave.none) return;
        if (winSave == WinSave.won) LevelManager.lm.AddLevel();
        winSave = WinSave.none;
        LoadSave.ls.SaveGame();
    }

    /// <summary>The stage an enemy belongs to; an object that is no longer an enemy belongs to none (0).</summary>
    private static int StageOf(SceneObject enemy) => enemy.Get<IStageEnemy>()?.stage ?? 0;

    private int CountCurrentStage()
    {
        var stage = MainValues.mv.stage;
        var count = 0;
        foreach (var enemy in enemys)
        {
            if (StageOf(enemy) == stage) count++;
        }
        activeEnemysOnStage = count;
        return count;
    }

    private void GoToNextStage(bool wait)
    {
        // In the air: dropped here and taken up again when the hero lands on the stop point.
        if (GameLinks.hero.heroState is HeroState.jump or HeroState.jumpSeq) return;
        if (Scene.Find("Stage " + (MainValues.mv.stage + 1)) != null)
        {
            StartSequence(PauseOnLastKillOnStage(wait));
        }
        else if (Scene.Find("TreasureChestPrefab") != null)
        {
            GameLinks.hero.MoveToChest();
        }
        else
        {
            // Neither a further stage nor a chest: the level cannot be won.
            GameLinks.screens.ShowLose();
        }
    }

    private IEnumerator PauseOnLastKillOnStage(bool wait)
    {
        yield return Wait.PhysicsStep;
        // After a kill the player gets a moment to see the last enemy fall.
        if (wait) yield return Wait.Seconds(1f);
        GameLinks.hero.MoveToNextPoint();
        MainValues.mv.stage++;
    }
}
