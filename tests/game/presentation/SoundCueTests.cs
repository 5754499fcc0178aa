/*
 * Listens to the cues the game plays, using the list kept by the recording audio service. Some
 * tests run the whole game, one of them played to the end by the autoplay bot, and others build a
 * small EnemyScene and throw at a chosen point. Heard turns the record into the names of the
 * audible cues in playing order, and the tests then check counts and positions in that list. Cues
 * are recorded as frames run, so a test must let enough time pass after an action before it
 * listens.
 */
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Hatchet.Desktop.Autoplay;
using Hatchet.Game.Content.Levels;
using Hatchet.Game.Content.Prefabs;
using Hatchet.Game.Enemies;
using Hatchet.Game.Flow;
using Hatchet.Game.Heroes;
using Hatchet.Game.Presentation;
using Hatchet.Game.Tests.Enemies;
using Hatchet.Game.Tests.Simulation;
using Xunit;
using static Hatchet.Game.Heroes.Hero;

namespace Hatchet.Game.Tests.Presentation;

/// <summary>The cues the game plays, heard through the recording audio service while the game is played by taps.</summary>
public sealed class SoundCueTests
{
    /// <summary>
    /// Leaves out cues that were played while silenced and keeps the order of playing, on which the
    /// index comparisons rely.
    /// </summary>
    private static List<string> Heard(Sim sim) => sim.audio.played.Where(p => p.audible).Select(p => p.cue).ToList();

    /// <summary>Taps at a world point and gives the axe time to fly and land.</summary>
    private static void Throw(EnemyScene scene, Vector3 at)
    {
        scene.sim.TapWorld(at);
        scene.Seconds(1.2f);
    }

    [Fact]
    public void A_level_won_by_taps_sounds_throws_hits_a_rising_run_of_coins_the_chest_and_the_win_over_the_grass_bed()
    {
        using var sim = Sim.Game();
        var bot = new AutoplayBot(BotKind.player, 1, _ => { });
        // Allows at most 7200 frames, which is 120 seconds at 60 frames a second. A bot that gets
        // stuck fails the allWon check instead of running for ever.
        for (var frame = 0; frame < 120 * 60 && !bot.finished; frame++)
        {
            // The bot acts before the frame, so the frame that follows can take in its taps.
            bot.BeforeFrame(sim.engine);
            sim.Frame();
        }
        Assert.True(bot.allWon);
        var heard = Heard(sim);

        Assert.Equal(Cues.AmbienceBirds, sim.audio.ambience);
        // Every axe thrown whooshes before it lands; level 1 is grass and wood and men.
        var throws = heard.Count(c => c == Cues.Throw);
        Assert.True(throws >= 3);
        // FindIndex gives -1 when no hit was heard, so this line also fails if no axe landed on
        // anything.
        Assert.True(heard.IndexOf(Cues.Throw) < heard.FindIndex(c => c.StartsWith("hit_", System.StringComparison.Ordinal)));
        Assert.Contains(Cues.HitFlesh, heard);
        Assert.Contains(Cues.BodyFall, heard);
        // Each coin chimes as it pays, once.
        Assert.Equal(MainValues.mv.coins - GameManager.WinReward, heard.Count(c => c == Cues.Coin) * new Coin().coinPrice);

        // The coins of one kill arrive close together: the run climbs from the plain pitch a semitone at a time.
        var pitches = sim.audio.played.Where(p => p.cue == Cues.Coin).Select(p => p.pitch).ToList();
        Assert.Equal(1f, pitches[0]);
        // Pairs each pitch with the next and looks for one step of a semitone, a ratio of 2^(1/12)
        // or about 1.0595. One such pair is enough, because a later run may start again from a
        // lower pitch.
        Assert.Contains(pitches.Zip(pitches.Skip(1)), pair => System.MathF.Abs(pair.Second / pair.First - System.MathF.Pow(2f, 1f / 12f)) < 1e-4f);
        // A run may climb an octave at most, which doubles the pitch; the small excess allows for
        // rounding.
        Assert.All(pitches, p => Assert.InRange(p, 1f, 2.0001f));

        // The last chest cue must come before the last win cue; with no win cue the right side is
        // -1 and the check fails.
        Assert.True(heard.LastIndexOf(Cues.Chest) < heard.LastIndexOf(Cues.Win));
        Assert.DoesNotContain(Cues.Lose, heard);
    }

    [Theory]
    [InlineData(true, Cues.HitHelmet)]
    [InlineData(false, Cues.HitFlesh)]
    public void A_tap_on_the_head_rings_a_helmet_or_lands_a_headshot(bool helmet, string hit)
    {
        // Armour of 2 keeps the helmet on through one hit. Health of 9 shows that a bare head
        // means death at once, however much health is left.
        using var scene = EnemyScene.One(new EnemyEntry { helmet = helmet, helmetArmor = 2, health = 9 }, distance: 6f);
        var before = scene.sim.audio.played.Count;
        Throw(scene, scene.enemy.head.transform.position);

        var heard = Heard(scene.sim).Skip(before).ToList();
        Assert.Equal(Cues.Throw, heard[0]);
        Assert.Contains(hit, heard);
        // Headshot and death go together: both are expected without a helmet and neither with one.
        Assert.Equal(!helmet, heard.Contains(Cues.Headshot));
        Assert.Equal(!helmet, scene.enemy.enemyState == Enemy.EnemyState.dead);
    }

    [Fact]
    public void A_tap_on_a_barrel_sets_off_its_blast()
    {
        using var scene = EnemyScene.With(chest: true, (s, root) =>
        {
            // The barrel is placed relative to the level root, and the tap aims 0.6 above its
            // foot. The one enemy stands about 7.5 units away from it.
            var barrel = BarrelPrefab.Build(s, new BarrelEntry());
            barrel.transform.SetParent(root.transform, keepWorld: false);
            barrel.transform.localPosition = new Vector3(1.5f, 0f, 6f);
        }, 0f, new EnemyScene.Placed(new EnemyEntry(), 1, new Vector3(-3f, 0f, 12f)));
        Throw(scene, new Vector3(1.5f, 0.6f, 6f));
        Assert.Equal(1, Heard(scene.sim).Count(c => c == Cues.Blast));
    }

    [Fact]
    public void An_enemy_striking_the_hero_plays_the_loss_once()
    {
        using var sim = Sim.Game();
        Assert.True(sim.RunUntil(() => Hero.hero.heroState == HeroState.shoot, 1f));
        // Sends the enemies to attack directly, so the hero is struck without a throw being made.
        GameManager.gm.AllEnemysAtackOnStage();
        Assert.True(sim.RunUntil(() => Hero.hero.heroState == HeroState.dead, 30f));
        // The extra two seconds would bring out a repeated loss cue or a late win cue.
        sim.Seconds(2f);
        Assert.Single(Heard(sim), Cues.Lose);
        Assert.DoesNotContain(Cues.Win, Heard(sim));
    }

    [Fact]
    public void Hidden_by_the_analytics_service_the_game_pauses_and_falls_silent_until_shown()
    {
        using var sim = Sim.Game();
        Assert.True(sim.RunUntil(() => Hero.hero.heroState == HeroState.shoot, 1f));
        // Hiding must both silence the audio and stop game time, and showing must undo both.
        sim.appEvents.Hide();
        Assert.True(sim.audio.hidden);
        Assert.Equal(0f, sim.time.timeScale);
        sim.appEvents.Show();
        Assert.False(sim.audio.hidden);
        Assert.Equal(1f, sim.time.timeScale);
    }
}
