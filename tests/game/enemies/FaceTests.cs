/*
 * Checks which face texture an enemy shows over time: blinking while calm, angry when ordered to
 * charge or back on its feet, wincing when hit, and the dead face at the end. Tests compare the
 * enemy's faceType with the index of the texture really on its face, since the two could drift
 * apart. Faces of a kind occupy neighbouring indices, so a kind is tested as a range that ends
 * just before the next kind begins. Watch turns a stretch of simulated time into a list of texture
 * changes.
 */
using System.Collections.Generic;
using System.Linq;
using Hatchet.Game.Content.Art;
using Hatchet.Game.Content.Levels;
using Hatchet.Game.Enemies;
using Xunit;
using static Hatchet.Game.Enemies.Enemy;
using static Hatchet.Game.Enemies.RagdollEnemy;

namespace Hatchet.Game.Tests.Enemies;

public sealed class FaceTests
{
    /// <summary>Each change of the shown texture, as (game time, texture index), over some seconds.</summary>
    private static List<(float time, int face)> Watch(EnemyScene scene, Enemy e, float seconds)
    {
        var changes = new List<(float, int)>();
        // The face shown at the start is only the baseline and is not recorded: blink, normal,
        // blink gives two entries.
        var last = EnemyScene.FaceIndex(e);
        // The predicate always returns false, so the run lasts the full time and the predicate
        // serves as a sampler of the face.
        scene.RunUntil(() =>
        {
            var now = EnemyScene.FaceIndex(e);
            if (now != last) changes.Add((scene.time, now));
            last = now;
            return false;
        }, seconds);
        return changes;
    }

    [Fact]
    public void A_calm_enemy_blinks_at_once_opens_its_eyes_after_a_third_of_a_second_and_blinks_again_five_to_ten_seconds_later()
    {
        using var scene = EnemyScene.One();
        var e = scene.enemy;
        // Set-up ran in an earlier frame; the first blink came with it.
        var setUp = scene.time;
        Assert.Equal(FaceType.blink, e.faceType);
        Assert.Equal(BlinkFace, EnemyScene.FaceIndex(e));

        // Three changes are needed below. Even at the upper limits they take 0.35 + 10.05 + 0.35 =
        // 10.75 s, so 22 s is ample.
        var changes = Watch(scene, e, 22f);
        Assert.Equal(NormalFace, changes[0].face);
        Assert.InRange(changes[0].time - setUp, 0.25f, 0.35f);
        Assert.Equal(BlinkFace, changes[1].face);
        Assert.InRange(changes[1].time - changes[0].time, 5f, 10.05f);
        Assert.Equal(NormalFace, changes[2].face);
        Assert.InRange(changes[2].time - changes[1].time, 0.29f, 0.35f);
        Assert.All(changes, c => Assert.True(c.face is NormalFace or BlinkFace));
    }

    [Fact]
    public void An_order_to_charge_during_a_blink_shows_an_angry_face_and_the_blinking_stops_for_good()
    {
        using var scene = EnemyScene.One();
        var e = scene.enemy;
        Assert.Equal(FaceType.blink, e.faceType);
        e.MoveToHero();
        Assert.Equal(FaceType.angry, e.faceType);
        Assert.InRange(EnemyScene.FaceIndex(e), FirstAngryFace, FirstOuchFace - 1);
        var angry = EnemyScene.FaceIndex(e);
        // The longest pause between blinks is about ten seconds, so a blink loop still running
        // would show up within twelve.
        var changes = Watch(scene, e, 12f);
        Assert.Empty(changes);
        Assert.Equal(angry, EnemyScene.FaceIndex(e));
    }

    [Fact]
    public void A_hit_winces_the_get_up_shows_a_fresh_angry_face_and_death_the_dead_one()
    {
        // Health 2 makes the first hit a knock-down and the second one fatal.
        using var scene = EnemyScene.One(new EnemyEntry { health = 2 });
        var e = scene.enemy;
        e.MoveToHero();
        scene.Hit(e.body);
        Assert.Equal(FaceType.ouch, e.faceType);
        Assert.InRange(EnemyScene.FaceIndex(e), FirstOuchFace, DeadFace - 1);

        Assert.True(scene.RunUntil(() => e.state == RagdollState.animated, 8f));
        Assert.Equal(FaceType.angry, e.faceType);
        Assert.InRange(EnemyScene.FaceIndex(e), FirstAngryFace, FirstOuchFace - 1);

        scene.Hit(e.body);
        Assert.Equal(FaceType.dead, e.faceType);
        Assert.Equal(DeadFace, EnemyScene.FaceIndex(e));
    }

    [Fact]
    public void Wincing_and_angry_faces_are_picked_at_random_among_their_kind()
    {
        // Twelve enemies stand in two rows of six, 1.2 apart. For i = 7 the column is 1 and the
        // integer division gives row 1, so x is -1.8 and z is 10.
        using var scene = EnemyScene.With(Enumerable.Range(0, 12)
            .Select(i => new EnemyScene.Placed(new EnemyEntry { health = 9 }, 1, new((i % 6) * 1.2f - 3f, 0f, 8f + i / 6 * 2f))).ToArray());
        var angry = new HashSet<int>();
        var ouch = new HashSet<int>();
        foreach (var e in scene.enemies)
        {
            e.MoveToHero();
            angry.Add(EnemyScene.FaceIndex(e));
        }
        foreach (var e in scene.enemies)
        {
            scene.Hit(e.body);
            ouch.Add(EnemyScene.FaceIndex(e));
        }
        // The sets drop repeats, so this asks that the twelve picks together cover every angry
        // face and nothing else; the wincing faces are held to the same rule.
        Assert.Equal(new[] { 2, 3, 4 }, angry.OrderBy(i => i));
        Assert.Equal(new[] { 5, 6 }, ouch.OrderBy(i => i));
    }

    [Fact]
    public void Each_face_is_its_own_picture()
    {
        var faces = FaceTextures.All;
        Assert.Equal(FaceTextureCount, faces.Count);
        for (var a = 0; a < faces.Count; a++)
        {
            Assert.Equal(FaceTextures.Size, faces[a].width);
            // Features are drawn, the rest is clear for the head's skin to show through.
            Assert.Contains(faces[a].pixels, p => p.a == 255);
            // The corner pixel stands for the background, which must be fully transparent.
            Assert.Equal(0, faces[a].GetPixel(0, 0).a);
            // Starting at a + 1 compares each pair once and never a picture with itself.
            for (var b = a + 1; b < faces.Count; b++) Assert.NotEqual(faces[a].pixels, faces[b].pixels);
        }
    }
}
