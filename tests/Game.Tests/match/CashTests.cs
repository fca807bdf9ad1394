/*
 * Follows pooled coins from being handed out to being collected. A coin first moves by physics
 * alone for a delay drawn from its range, then homes in on the transform held by a shared
 * variable, and is collected when it meets the main player's fighter, which raises two counters
 * and calls the UI list. The tests build coins with CoinTemplate, run the scene in frames of 1/60
 * s and read the outcome from the coin and from those shared variables. The last test checks the
 * homing formula by itself.
 */
namespace Tumbleyard.Game.Tests.Match;

using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Content;
using Tumbleyard.Game.Data;
using Tumbleyard.Game.Effects;
using Tumbleyard.Game.Match;
using Tumbleyard.Game.Tests.Content;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;

/// <summary>Coins handed out of a pool next to the player's fighter in the practice ground, through the real physics.</summary>
public sealed class CashTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of this class for each test, so the scene, the
    /// counters and refreshes start afresh; Dispose then resets the engine.
    /// </summary>
    readonly PlaygroundFixture f = new();
    readonly TransformVariable target = DataAsset.Create<TransformVariable>("CoinTarget");
    readonly IntVariable balance = DataAsset.Create<IntVariable>("Balance"), round = DataAsset.Create<IntVariable>("Round");
    int refreshes;

    public void Dispose() => Engine.Reset();

    /// <summary>
    /// The collider is a trigger, so the coin overlaps bodies without being pushed by them. Passing
    /// floats as true turns gravity off, which keeps the coin where it was put until it starts
    /// homing. Equal minimum and maximum delays make its start predictable.
    /// </summary>
    Template CoinTemplate(float minDelay, float maxDelay, bool floats = false) => new("TestCoin", parent =>
    {
        var so = new SceneObject("TestCoin", parent);
        var rb = so.AddComponent<RigidBody>();
        rb.mass = 0.05f;
        rb.useGravity = !floats;
        so.AddComponent(new SphereCollider { radius = 0.2f, isTrigger = true });
        var cash = so.AddComponent<Cash>();
        cash.target = target;
        cash.timeModifier = new RangedFloat(minDelay, maxDelay);
        cash.cashCollected = balance;
        cash.cashCollectedThisRound = round;
        cash.updateCoinsUI.Add(() => refreshes++);
        return so;
    });

    /// <summary>
    /// Gives the coin a pool of its own, so nothing is shared with another drop.
    /// </summary>
    SceneObject Drop(Template t, Vector3 at) => ObjectPool.Create(t, t.name, 2, canGrow: true, fillAtOnce: true, shared: false).GetNext(at, Quaternion.Identity)!;

    [Fact]
    public void A_pool_making_its_coins_draws_no_random_number_and_each_coin_handed_out_draws_its_delay()
    {
        long before = GameRandom.Draws;
        // All six coins are made inside this call because fillAtOnce is set, so the count below
        // covers their creation.
        var pool = ObjectPool.Create(CoinTemplate(0.5f, 1f), "TestCoin", 6, canGrow: true, fillAtOnce: true, shared: false);
        Assert.Equal(before, GameRandom.Draws); // a round whose pool was made before it draws the same numbers as one that makes it
        pool.GetNext(f.Hip + new Vector3(1.5f, 1f, 0f), Quaternion.Identity);
        Assert.Equal(before + 1, GameRandom.Draws);
    }

    [Fact]
    public void A_dropped_coin_moves_only_by_physics_for_its_delay_then_homes_in_and_is_collected_once()
    {
        target.value = f.Part("chest").transform;
        balance.value = 40;
        var coin = Drop(CoinTemplate(0.5f, 1f), f.Hip + new Vector3(1.5f, 1f, 0f));
        var cash = coin.GetComponent<Cash>()!;
        var rb = coin.GetComponent<RigidBody>()!;
        float startY = coin.transform.position.Y;
        int frame = 0, followedAt = -1, collectedAt = -1;
        while (frame < 120 && collectedAt < 0)
        {
            PlaygroundFixture.Frames(1);
            frame++;
            // Collecting hides the coin, so an inactive coin marks the frame of collection.
            if (!coin.activeSelf) { collectedAt = frame; break; }
            if (cash.IsFollowing && followedAt < 0) followedAt = frame;
            if (frame <= 29) Assert.False(cash.IsFollowing || rb.isKinematic, $"following at frame {frame}, before 0.5 s");
        }
        // The delay of 0.5 to 1 s is 30 to 60 frames, with one more allowed for the frame in which
        // the change is seen.
        Assert.True(followedAt is >= 30 and <= 61, $"started following at frame {followedAt}");
        Assert.True(collectedAt > followedAt && collectedAt - followedAt <= 30, $"collected {collectedAt - followedAt} frames after starting");
        // Free fall covers 1.226 m in 0.5 s. The start has to be more than half of that, 0.613 m,
        // above a height of 0.3 m.
        Assert.True(startY - 0.3f > 0.5f * 9.81f * 0.25f * 0.5f); // it had room to fall while loose
        Assert.Equal((41, 1, 1), (balance.value, round.value, refreshes));
        Assert.True(AudioManager.instance!.Find(Cash.PickupSound)!.source!.isPlaying);

        PlaygroundFixture.Frames(60);
        Assert.Equal((41, 1, 1), (balance.value, round.value, refreshes)); // once
    }

    [Fact]
    public void A_coin_touching_the_player_while_loose_is_left_and_collected_once_it_follows()
    {
        var chest = f.Part("chest").transform;
        target.value = chest;
        // The coin starts inside the chest and does not fall, so the contact begins while it is
        // still loose. Its delay of 0.4 s is 24 frames: 23 frames stop just short of it and 3 more
        // go past it.
        var coin = Drop(CoinTemplate(0.4f, 0.4f, floats: true), chest.position);
        PlaygroundFixture.Frames(23); // 0.38 s inside the chest
        Assert.True(coin.activeSelf);
        Assert.Equal(0, balance.value);
        PlaygroundFixture.Frames(3);
        Assert.False(coin.activeSelf);
        Assert.Equal((1, 1), (balance.value, round.value));
    }

    [Fact]
    public void A_following_coin_that_reaches_someone_other_than_the_main_player_is_not_collected()
    {
        var other = EngineObject.Instantiate(PlayerFighter.Create(), new Vector3(-2f, 0f, 0f), Quaternion.Identity);
        var thinker = other.GetComponent<CharacterThinker>()!;
        thinker.amIMainPlayer = false;
        PlaygroundFixture.Frames(2);
        target.value = thinker.bpHolder!.bodyPartsName["chest"].transform;
        var coin = Drop(CoinTemplate(0.1f, 0.1f), new Vector3(-3f, 1f, 1f));
        // About 6 frames are the delay of 0.1 s; the rest are ample for the coin to settle on the
        // chest, where it stays uncollected.
        PlaygroundFixture.Frames(90);
        Assert.True(coin.activeSelf);
        Assert.True(coin.GetComponent<Cash>()!.IsFollowing);
        Assert.True(Vector3.Distance(coin.transform.position, target.value.position) < 0.05f);
        Assert.Equal(0, balance.value);
    }

    [Fact]
    public void A_coin_handed_out_again_homes_from_rest_as_it_did_the_first_time()
    {
        // a goal that stands still, far from the player, and the same random draws for both lives
        var goal = new SceneObject("Goal");
        goal.transform.position = f.Hip + new Vector3(-3f, 1f, 3f);
        target.value = goal.transform;
        // A single coin and no growth mean that both lives use the same object, so anything left
        // over from the first would show in the second.
        var pool = ObjectPool.Create(CoinTemplate(0.1f, 0.1f, floats: true), "Coins", 1, canGrow: false, fillAtOnce: true, shared: false);
        var start = f.Hip + new Vector3(3f, 1f, 0f);
        List<Vector3> Life()
        {
            GameRandom.InitState(5);
            var coin = pool.GetNext(start, Quaternion.Identity)!;
            var path = new List<Vector3>();
            for (int i = 0; i < 20; i++) { PlaygroundFixture.Frames(1); path.Add(coin.transform.position); }
            // Hiding it while it is moving is the point: a homing speed kept from this life would
            // bend the next path.
            coin.SetActive(false); // back in the pool half way there, at speed
            return path;
        }
        var first = Life();
        Assert.True(Vector3.Distance(first[^1], goal.transform.position) > 0.5f, "it had not arrived");
        // Compares the two paths point by point and exactly, which works because both lives start
        // from the same seed and position.
        Assert.Equal(first, Life());
    }

    [Fact]
    public void A_coin_handed_out_again_waits_its_own_delay()
    {
        target.value = f.Part("chest").transform;
        var pool = ObjectPool.Create(CoinTemplate(0.5f, 0.5f), "Coins", 1, canGrow: false, fillAtOnce: true, shared: false);
        var coin = pool.GetNext(f.Hip + new Vector3(2f, 1f, 0f), Quaternion.Identity)!;
        PlaygroundFixture.Frames(20);
        coin.SetActive(false);  // back in the pool a third of a second in
        Assert.Same(coin, pool.GetNext(f.Hip + new Vector3(2f, 1f, 0f), Quaternion.Identity));
        // The first spell's 30 frames would end 10 frames into the second, so by now a leftover
        // call would have fired. The second spell's own delay has 10 frames to go, and the 12
        // frames below go past it.
        PlaygroundFixture.Frames(20); // the first spell's call would be due here
        Assert.False(coin.GetComponent<Cash>()!.IsFollowing);
        PlaygroundFixture.Frames(12);
        Assert.True(coin.GetComponent<Cash>()!.IsFollowing);
    }

    /// <summary>
    /// The value is the smoothing time T in frames, so 7 is 0.117 s and 10 is 0.167 s. The slower
    /// one sets the bound at the end: ω = 12, so ωt = 6 after 0.5 s, leaving at most about 0.052 m
    /// of the 3 m.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(10)]
    public void Homing_closes_in_critically_damped_without_passing_the_goal(int frames)
    {
        const float dt = 1f / 60f;
        var p = new Vector3(3f, 0f, 0f);
        var v = Vector3.Zero;
        float last = 3f;
        for (int i = 0; i < 30; i++)
        {
            // The velocity is carried from step to step through the ref argument; resetting it
            // would make each step start from rest.
            p = Cash.Home(p, Vector3.Zero, ref v, frames * dt, dt);
            Assert.True(p.X >= 0f && p.X <= last + 1e-6f, $"step {i}: {p.X}");
            last = p.X;
        }
        // after 0.5 s the gap of a critically damped spring is (1 + ωt)e^(−ωt) of the start, ω = 2/T: at most 7e^−6 of 3 m
        Assert.True(p.X < 3f * 7f * MathF.Exp(-6f) + 1e-3f, $"{p.X} m left");
    }
}
