using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Hatchet.Game.Combat;
using Hatchet.Game.Enemies;
using Hatchet.Game.Flow;
using Hatchet.Game.Heroes;
using Hatchet.Game.Presentation;
using Hatchet.Platform;
using Hatchet.Platform.Core;
using Hatchet.Platform.Physics;
using Hatchet.Platform.Ui;
using static Hatchet.Game.Heroes.Hero;

namespace Hatchet.Desktop.Autoplay;

/// <summary>
/// Plays the game through the real input path: taps at screen points between frames, as a finger would.
/// The player bot throws at the heads of the current stage's enemies, leading walking ones; the person models
/// (<see cref="PlayerModel"/>) tap at what the screen shows; the idle bot never throws. All press the win and loss
/// buttons and report each level's end in one line.
/// </summary>
public sealed class AutoplayBot
{
    /// <summary>A level that has not ended after this much game time counts as lost.</summary>
    public const float LevelTimeoutSeconds = 240f;

    private const int Finger = 0;
    private const float ReleaseDelaySeconds = 0.25f;
    private const float SecondsBetweenThrows = 0.1f;

    private readonly BotKind kind;
    private readonly int? levelLimit;
    private readonly Action<string> report;
    private readonly Dictionary<Enemy, (Vector3 position, Vector3 velocity)> lastHeads = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Traps> usedBridges = new(ReferenceEqualityComparer.Instance);
    private readonly List<Enemy> living = new();
    private readonly Dictionary<SceneObject, float> coveredUntil = new(ReferenceEqualityComparer.Instance);
    private bool fingerDown;
    private float nextThrowTime;
    private float levelStartTime;
    private Screen screenShown = Screen.None;
    private readonly PersonAim? person;

    /// <summary>A bot of <paramref name="kind"/>; <paramref name="seed"/> draws the aim errors of the person models.</summary>
    public AutoplayBot(BotKind kind, int? levelLimit, Action<string> report, int seed = 1)
    {
        this.kind = kind;
        this.levelLimit = levelLimit;
        this.report = report;
        var model = PlayerModel.For(kind);
        if (model != null) person = new PersonAim(model, seed);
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

    /// <summary>How the last level ended, or null before the first end.</summary>
    public LevelOutcome? lastOutcome { get; private set; }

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
        if (finished || UIManager.ui == null || MainValues.mv == null || Hero.hero == null) return;
        var ui = UIManager.ui;
        var now = engine.time.time;

        // The end screens: report the level once, then press the button.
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
            // A new level (or the same one again): forget what belonged to the last.
            levelStartTime = now;
            screenShown = Screen.None;
            usedBridges.Clear();
            lastHeads.Clear();
            coveredUntil.Clear();
            person?.LevelStarted();
        }
        if (now - levelStartTime > LevelTimeoutSeconds)
        {
            Report(won: false, now, timedOut: true);
            levelStartTime = now;
            return;
        }

        // Throwing, as soon as the arm is ready again.
        TrackEnemies(engine.time.deltaTime);
        if (kind == BotKind.idle) return;
        var hero = Hero.hero;
        if (hero.heroState is HeroState.waitLoad or HeroState.dead or HeroState.chestStop) return;
        if (person != null)
        {
            if (person.NextTap(engine, now) is { } tap) Tap(input, tap);
            return;
        }
        if (now < nextThrowTime) return;
        // The direction is fixed at the tap and the axe leaves a moment later: thrown on the move it misses.
        if (!hero.CanShoot || hero.heroState is HeroState.jump or HeroState.jumpSeq or HeroState.movingToNextPoint) return;
        var camera = engine.mainCamera;
        if (camera == null || GameManager.gm == null) return;
        var target = ChooseTarget(engine, camera.transform.position, hero.transform.position, now);
        if (target == null) return;
        var screen = camera.WorldToScreenPoint(target.Value.point);
        if (screen.Z <= 0f || screen.X < 0 || screen.Y < 0 || screen.X > engine.screen.width || screen.Y > engine.screen.height) return;
        var point = new Vector2(screen.X, screen.Y);
        // A player aiming does not press the HUD's buttons; a tap there would not throw anyway.
        if (engine.ui.RaycastAll(point).Count > 0) return;
        Tap(input, point);
        nextThrowTime = now + SecondsBetweenThrows;
        // One axe on its way is enough: the target is left alone until that axe should have arrived.
        var flight = ReleaseDelaySeconds + Vector3.Distance(camera.transform.position, target.Value.point) / Weapon.DefaultSpeed;
        coveredUntil[target.Value.what] = now + flight + 0.3f;
        // A barrel's blast decides what is left to aim at: wait for it, or an axe meant for a doomed enemy flies on
        // into the next stage and sets it charging.
        if (target.Value.what.Get<ExplBarrel>() != null) nextThrowTime = now + flight + 0.3f;
    }

    /// <summary>Head positions and velocities of the registered enemies, measured every frame.</summary>
    private void TrackEnemies(float deltaTime)
    {
        if (GameManager.gm == null) return;
        foreach (var obj in GameManager.gm.enemys)
        {
            if (!SceneObject.Exists(obj)) continue;
            var enemy = obj.Get<Enemy>();
            if (enemy == null) continue;
            var head = enemy.head.transform.position;
            var velocity = lastHeads.TryGetValue(enemy, out var last) && deltaTime > 0f ? (head - last.position) / deltaTime : Vector3.Zero;
            lastHeads[enemy] = (head, velocity);
        }
    }

    /// <summary>
    /// What a careful player aims at: a barrel or a trap's button when it would take out enemies of this stage, else
    /// the head of the nearest threat that can be seen, led by how far it walks while the axe flies.
    /// </summary>
    private (Vector3 point, SceneObject what)? ChooseTarget(Engine engine, Vector3 eye, Vector3 heroPosition, float now)
    {
        var living = LivingStageEnemies();
        if (living.Count == 0) return null;

        foreach (var barrel in engine.scene.FindAll<ExplBarrel>())
        {
            if (barrel.sceneObject.Get<Rigidbody>() == null) continue;
            var centre = barrel.transform.position + Vector3.UnitY * 0.5f;
            var inReach = 0;
            foreach (var enemy in living)
            {
                if (Vector3.Distance(enemy.body.transform.position, barrel.transform.position) < barrel.radius * 0.9f) inReach++;
            }
            if (inReach >= 2 && Free(barrel.sceneObject, now) && OnScreen(engine, centre) && Sees(engine, eye, centre, barrel.sceneObject)) return (centre, barrel.sceneObject);
        }

        foreach (var trap in engine.scene.FindAll<Traps>())
        {
            if (trap.trapState != Traps.TrapState.off || usedBridges.Contains(trap)) continue;
            var volume = trap.sceneObject.Get<Collider>();
            var button = trap.sceneObject.FindChild(Traps.TRIGGER_NAME) ?? FindNamed(trap.sceneObject, Traps.TRIGGER_NAME);
            if (volume == null || button == null) continue;
            var bounds = volume.bounds;
            bounds.extents += new Vector3(0.2f, 1f, 0.2f);
            var caught = false;
            foreach (var enemy in living) caught |= bounds.Contains(enemy.body.transform.position);
            if (!caught || !Free(trap.sceneObject, now) || !OnScreen(engine, button.transform.position) || !Sees(engine, eye, button.transform.position, button)) continue;
            if (trap.trapType == Traps.TrapTypes.bridge) usedBridges.Add(trap);
            return (button.transform.position, trap.sceneObject);
        }

        (Vector3 point, SceneObject what)? best = null;
        (Vector3 point, SceneObject what)? cover = null;
        var bestScore = float.MaxValue;
        foreach (var enemy in living)
        {
            var (head, velocity) = lastHeads.TryGetValue(enemy, out var tracked) ? tracked : (enemy.head.transform.position, Vector3.Zero);
            // Knocked-down enemies get up slowly; the ones on their feet are the threat.
            var score = Vector3.Distance(heroPosition, enemy.body.transform.position) + (enemy.enemyState == Enemy.EnemyState.hit ? 8f : 0f);
            if (score >= bestScore || !Free(enemy.sceneObject, now)) continue;
            var distance = Vector3.Distance(eye, head);
            var flight = ReleaseDelaySeconds + distance / Weapon.DefaultSpeed;
            var lead = enemy.enemyState == Enemy.EnemyState.walk && velocity.LengthSquared() < 25f ? velocity * flight : Vector3.Zero;
            // The head if it shows, else the body; an enemy behind breakable cover makes the cover the target.
            Vector3? aim = null;
            foreach (var point in new[] { head, enemy.body.transform.position })
            {
                if (!OnScreen(engine, point + lead)) continue;
                var (blocker, blockedAt) = Blocker(engine, eye, point, enemy.sceneObject);
                if (blocker == null)
                {
                    aim = point + lead;
                    break;
                }
                var prop = blocker.GetInParent<Parts>();
                if (prop != null && cover == null && Free(prop.sceneObject, now)) cover = (blockedAt, prop.sceneObject);
            }
            if (aim == null) continue;
            best = (aim.Value, enemy.sceneObject);
            bestScore = score;
        }
        best ??= cover;
        return best;
    }

    private List<Enemy> LivingStageEnemies()
    {
        living.Clear();
        foreach (var obj in GameManager.gm.enemys)
        {
            if (!SceneObject.Exists(obj)) continue;
            var enemy = obj.Get<Enemy>();
            if (enemy != null && enemy.enemyState != Enemy.EnemyState.dead && enemy.stage == MainValues.mv.stage) living.Add(enemy);
        }
        return living;
    }

    /// <summary>Only what the view shows can be tapped.</summary>
    internal static bool OnScreen(Engine engine, Vector3 point)
    {
        var camera = engine.mainCamera;
        if (camera == null) return false;
        var screen = camera.WorldToScreenPoint(point);
        const float Margin = 4f;
        return screen.Z > 0f && screen.X > Margin && screen.Y > Margin && screen.X < engine.screen.width - Margin && screen.Y < engine.screen.height - Margin;
    }

    private bool Free(SceneObject what, float now) => !coveredUntil.TryGetValue(what, out var until) || now >= until;

    /// <summary>True when the first thing along the line of sight belongs to the target.</summary>
    internal static bool Sees(Engine engine, Vector3 eye, Vector3 point, SceneObject target) =>
        engine.physics.Raycast(eye, point - eye, out var hit, (point - eye).Length() + 1f) && hit.transform.IsChildOf(target.transform);

    /// <summary>What stands in the line of sight before the target and where, or null when the target shows.</summary>
    private static (SceneObject? blocker, Vector3 at) Blocker(Engine engine, Vector3 eye, Vector3 point, SceneObject target)
    {
        var direction = point - eye;
        // A line that meets nothing at all cannot be checked: treat the target as hidden behind nothing breakable.
        if (!engine.physics.Raycast(eye, direction, out var hit, direction.Length() + 1f)) return (target, point);
        return hit.transform.IsChildOf(target.transform) ? (null, hit.point) : (hit.sceneObject, hit.point);
    }

    private static SceneObject? FindNamed(SceneObject root, string name)
    {
        if (root.name == name) return root;
        foreach (var child in root.transform.children)
        {
            var found = FindNamed(child.sceneObject, name);
            if (found != null) return found;
        }
        return null;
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
        // With a fixed template the record's own counter is not what was played.
        var template = LevelManager.lm is { loadLevel: > 0 } lm ? lm.loadLevel : mv.level;
        var seconds = (now - levelStartTime).ToString("0.0", CultureInfo.InvariantCulture);
        var outcome = won ? "won" : timedOut ? "lost (timed out)" : "lost";
        lastOutcome = new LevelOutcome(template, won, now - levelStartTime, mv.stage);
        report($"level {mv.globalLevel} template {template}: {outcome} after {seconds} s, coins {mv.coins}");
    }
}
