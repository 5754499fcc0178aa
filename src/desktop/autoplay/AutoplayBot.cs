using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Hatchet.Desktop.App;
using Hatchet.Game.Enemies;
using Hatchet.Game.Flow;
using Hatchet.Game.Presentation;
using Hatchet.Platform.Core;
using Hatchet.Platform.Ui;
using HeroBehaviour = Hatchet.Game.Hero.Hero;

namespace Hatchet.Desktop.Autoplay;

/// <summary>
/// Plays the game through the real input path: taps at screen points between frames, as a finger would.
/// The player bot throws at the heads of the current stage's enemies, leading walking ones; the idle bot never
/// throws. Both press the win and loss buttons and report each level's end in one line.
/// </summary>
public sealed class AutoplayBot
{
    /// <summary>A level that has not ended after this much game time counts as lost.</summary>
    public const float LevelTimeoutSeconds = 240f;

    private const int Finger = 0;
    private const float AxeSpeed = 8f;
    private const float ReleaseDelaySeconds = 0.25f;
    private const float SecondsBetweenThrows = 0.35f;

    private readonly GameOptions.BotKind kind;
    private readonly int? levelLimit;
    private readonly Action<string> report;
    private readonly Dictionary<Enemy, Vector3> lastHeadPositions = new(ReferenceEqualityComparer.Instance);
    private bool fingerDown;
    private float nextThrowTime;
    private float levelStartTime;
    private Screen screenShown = Screen.None;

    public AutoplayBot(GameOptions.BotKind kind, int? levelLimit, Action<string> report)
    {
        this.kind = kind;
        this.levelLimit = levelLimit;
        this.report = report;
    }

    private enum Screen
    {
        None,
        Win,
        Lose,
    }

    public int levelsPlayed { get; private set; }

    public int levelsWon { get; private set; }

    /// <summary>True once the level limit is reached; the runner then stops.</summary>
    public bool finished => levelLimit is { } limit && levelsPlayed >= limit;

    public bool allWon => levelsPlayed > 0 && levelsWon == levelsPlayed;

    /// <summary>Called before every frame: lifts a finger that went down last frame, then decides the next touch.</summary>
    public void BeforeFrame(Engine engine)
    {
        var input = engine.input;
        if (fingerDown)
        {
            input.Release(Finger, input.mousePosition);
            fingerDown = false;
            return;
        }
        if (finished || UIManager.ui == null || MainValues.mv == null || HeroBehaviour.hero == null) return;
        var ui = UIManager.ui;
        var now = engine.time.time;

        // 1. The end screens: report the level once, then press the button.
        var shown = ui.win.activeInHierarchy ? Screen.Win : ui.lose.activeInHierarchy ? Screen.Lose : Screen.None;
        if (shown != Screen.None)
        {
            if (screenShown == Screen.None) Report(shown == Screen.Win, now);
            screenShown = shown;
            if (!finished) PressButton(engine, shown == Screen.Win ? ui.winButton : ui.loseButton);
            return;
        }
        if (screenShown != Screen.None)
        {
            levelStartTime = now;
            screenShown = Screen.None;
        }
        if (now - levelStartTime > LevelTimeoutSeconds)
        {
            Report(won: false, now, timedOut: true);
            levelStartTime = now;
            return;
        }

        // 2. Throwing.
        if (kind == GameOptions.BotKind.idle || now < nextThrowTime) return;
        var hero = HeroBehaviour.hero;
        if (hero.heroState is HeroBehaviour.HeroState.waitLoad or HeroBehaviour.HeroState.dead or HeroBehaviour.HeroState.chestStop) return;
        var camera = engine.mainCamera;
        if (camera == null || GameManager.gm == null) return;
        var target = ChooseTarget(camera.transform.position, engine.time.deltaTime);
        if (target == null) return;
        var screen = camera.WorldToScreenPoint(target.Value);
        if (screen.Z <= 0f || screen.X < 0 || screen.Y < 0 || screen.X > engine.screen.width || screen.Y > engine.screen.height) return;
        Tap(input, new Vector2(screen.X, screen.Y));
        nextThrowTime = now + SecondsBetweenThrows;
    }

    private Vector3? ChooseTarget(Vector3 eye, float deltaTime)
    {
        Vector3? best = null;
        var bestDistance = float.MaxValue;
        foreach (var obj in GameManager.gm.enemys)
        {
            if (!SceneObject.Exists(obj)) continue;
            var enemy = obj.Get<Enemy>();
            if (enemy == null || enemy.enemyState == Enemy.EnemyState.dead || enemy.stage != MainValues.mv.stage) continue;
            var head = enemy.head.transform.position;
            var velocity = lastHeadPositions.TryGetValue(enemy, out var last) && deltaTime > 0f ? (head - last) / deltaTime : Vector3.Zero;
            lastHeadPositions[enemy] = head;
            var distance = Vector3.Distance(eye, head);
            if (distance >= bestDistance) continue;
            // Lead a walking target by the time the axe needs to leave the hand and reach it.
            var flight = ReleaseDelaySeconds + distance / AxeSpeed;
            var lead = velocity.LengthSquared() < 100f ? velocity * flight : Vector3.Zero;
            best = head + lead;
            bestDistance = distance;
        }
        return best;
    }

    private void PressButton(Engine engine, SceneObject buttonObject)
    {
        var button = buttonObject.Get<Button>();
        var rect = buttonObject.Get<UiRect>();
        if (button == null || rect == null || !button.interactable) return;
        Tap(engine.input, rect.screenRect.center);
    }

    private void Tap(Hatchet.Platform.Input.InputState input, Vector2 point)
    {
        input.Press(Finger, point);
        fingerDown = true;
    }

    private void Report(bool won, float now, bool timedOut = false)
    {
        levelsPlayed++;
        if (won) levelsWon++;
        var mv = MainValues.mv;
        var seconds = (now - levelStartTime).ToString("0.0", CultureInfo.InvariantCulture);
        var outcome = won ? "won" : timedOut ? "lost (timed out)" : "lost";
        report($"level {mv.globalLevel} template {mv.level}: {outcome} after {seconds} s, coins {mv.coins}");
    }
}
