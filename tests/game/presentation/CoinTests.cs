/*
 * Follows a dropped coin in a scene with one enemy: it tumbles under physics, flies toward the
 * point under the coin counter, and pays on arrival. Drop clones the coin into the scene, and the
 * flight tests wait for flyToUI before they measure anything. Target gives the world point that
 * the flight is measured against. The total is reached through the static MainValues.mv, so
 * payments are checked against a value read at the start of the test.
 */
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Hatchet.Game.Enemies;
using Hatchet.Game.Flow;
using Hatchet.Game.Presentation;
using Hatchet.Game.Tests.Enemies;
using Hatchet.Platform.Physics;
using Xunit;
using static Hatchet.Game.Heroes.Hero;

namespace Hatchet.Game.Tests.Presentation;

public sealed class CoinTests
{
    private static Coin Drop(EnemyScene scene, Vector3 at) => scene.engine.scene.Clone(Enemy.CoinPath, at, Quaternion.Identity).Get<Coin>()!;

    /// <summary>
    /// Worked out from the main camera at the moment of the call, so the result holds only while
    /// the camera stays where it is.
    /// </summary>
    private static Vector3 Target(EnemyScene scene)
    {
        var anchor = EnemyScene.CoinAnchor;
        return scene.engine.mainCamera!.ScreenToWorldPoint(new Vector3(anchor.X, anchor.Y, anchor.Z + 5f));
    }

    [Fact]
    public void A_coin_tumbles_for_half_a_second_then_flies_untouched_by_physics()
    {
        using var scene = EnemyScene.One();
        var coin = Drop(scene, new Vector3(0f, 1f, 3f));
        scene.Frame();
        var born = scene.time;
        var rigidbody = coin.Get<Rigidbody>()!;
        var collider = coin.Get<BoxCollider>()!;
        Assert.True(scene.RunUntil(() => coin.flyToUI, 1f));
        Assert.InRange(scene.time - born, 0.49f, 0.52f);
        // Until then it fell like any loose object.
        Assert.True(coin.transform.position.Y < 1f - 0.5f * 9.81f * 0.4f * 0.4f);
        Assert.True(rigidbody.isKinematic);
        Assert.False(collider.enabled);
    }

    [Fact]
    public void A_flying_coin_covers_a_tenth_of_a_unit_per_physics_step_toward_the_point_under_the_counter()
    {
        using var scene = EnemyScene.One();
        var coin = Drop(scene, new Vector3(0f, 0.5f, 4f));
        Assert.True(scene.RunUntil(() => coin.flyToUI, 1f));
        // One more frame gets past the switch from tumbling to flying, so the samples below hold
        // flight alone.
        scene.Frame();
        var positions = new List<Vector3>();
        for (var i = 0; i < 6; i++)
        {
            positions.Add(coin.transform.position);
            scene.Frame();
        }
        var target = Target(scene);
        for (var i = 1; i < positions.Count; i++)
        {
            var step = Vector3.Distance(positions[i - 1], positions[i]);
            // A 1/60 s frame runs no step or one; some frames run none.
            Assert.True(step < 1e-4f || System.MathF.Abs(step - 0.1f) < 1e-3f, $"moved {step}");
            // The small tolerance admits frames that run no physics step, where the distance to
            // the target stays the same.
            Assert.True(Vector3.Distance(positions[i], target) <= Vector3.Distance(positions[i - 1], target) + 1e-4f);
        }
        // Six samples span five frames. Steps of 0.1 must therefore happen in at least four of
        // them, since three would cover only 0.3; this stops a coin that hangs still from passing
        // the loop above.
        Assert.True(Vector3.Distance(positions[0], positions[^1]) > 0.35f);
    }

    [Fact]
    public void Each_coin_that_arrives_pays_its_price_once_and_the_counter_shows_it_at_once()
    {
        using var scene = EnemyScene.One();
        var start = MainValues.mv.coins;
        var near = Drop(scene, new Vector3(-0.5f, 1f, 3f));
        var far = Drop(scene, new Vector3(0.5f, 1f, 3f));
        Assert.True(scene.RunUntil(() => near.flyToUI, 1f));
        // Brought within 0.2 of its target, a coin arrives in its first flying step: the total and the counter
        // move in the same step.
        near.transform.position = Target(scene) + new Vector3(0.15f, 0f, 0f);
        // The wait's result is not asserted; if the total stays put for 0.1 s, the next line
        // fails.
        scene.RunUntil(() => MainValues.mv.coins != start, 0.1f);
        Assert.Equal(start + near.coinPrice, MainValues.mv.coins);
        Assert.Equal(MainValues.mv.coins.ToString(System.Globalization.CultureInfo.InvariantCulture), scene.screens.coinsText);
        Assert.True(near.sceneObject.destroyed);

        // The second coin was left to fly the whole way, so it gets up to two seconds. At a price
        // of 5 each, the two coins bring the total to start + 10.
        Assert.True(scene.RunUntil(() => far.sceneObject.destroyed, 2f));
        Assert.Equal(start + 2 * 5, MainValues.mv.coins);
        // A further second gives a repeated payment time to show up.
        scene.Seconds(1f);
        Assert.Equal(start + 10, MainValues.mv.coins);
    }

    [Theory]
    [InlineData(HeroState.shoot, false)]
    [InlineData(HeroState.movingToNextPoint, true)]
    public void A_coin_flying_while_the_hero_walks_on_is_carried_by_him(HeroState state, bool carried)
    {
        using var scene = EnemyScene.One();
        var coin = Drop(scene, new Vector3(0f, 0.5f, 6f));
        Assert.True(scene.RunUntil(() => coin.flyToUI, 1f));
        // The state is set once the coin is already flying, so the test covers a hero who changes
        // state during the flight.
        scene.hero.heroState = state;
        scene.Seconds(0.1f);
        Assert.Equal(carried, coin.transform.parent == scene.hero.transform);
        // In the shooting case this also rules out some other parent: the coin must have none at
        // all.
        Assert.Equal(carried, coin.transform.parent != null);
    }

    [Fact]
    public void A_killed_enemy_drops_coins_that_end_up_in_the_total()
    {
        using var scene = EnemyScene.One(new Hatchet.Game.Content.Levels.EnemyEntry { numberOfCoins = 4 });
        var start = MainValues.mv.coins;
        scene.Hit(scene.enemy.head);
        // No frame runs between the hit and this count, so the coins must be spawned within the
        // hit itself.
        Assert.Equal(4, scene.sim.FindAll<Coin>().Count);
        Assert.True(scene.RunUntil(() => !scene.sim.FindAll<Coin>().Any(), 8f));
        Assert.Equal(start + 20, MainValues.mv.coins);
    }
}
