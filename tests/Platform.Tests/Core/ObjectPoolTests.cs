/*
 * Checks how ObjectPool makes, hands out, takes back and lets go of copies built by a Template. A
 * pool is filled at creation or on demand, GetNext places and activates a copy, and switching that
 * copy off is all it takes to return it. The tests follow this through the pool's Count and
 * IdleCount, the number of Coin builds in made, and the calls logged by the probes on the copies.
 * Waking is kept apart from making: filling a pool only prepares copies, and the first take wakes
 * them.
 */
namespace Tumbleyard.Platform.Tests.Core;

using Tumbleyard.Platform.Core;

public class ObjectPoolTests : EngineTest
{
    /// <summary>
    /// Counts runs of the Coin builder only; Sparkle leaves it alone.
    /// </summary>
    static int made;
    static readonly Template Coin = new("Coin", parent => { made++; var so = new SceneObject("Coin", parent); so.AddComponent<Probe>().label = "coin"; return so; });
    static readonly Template Sparkle = new("Sparkle", parent =>
    {
        var so = new SceneObject("Sparkle", parent);
        // The label is set after AddComponent returns, so a wake-up inside that call would be
        // logged without it. Pool copies are built without waking, so their entries carry the
        // label.
        so.AddComponent<Probe>().label = "sparkle";
        Probe.On("glint", so.transform);
        return so;
    });

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so this sets the static
    /// counter back before each one.
    /// </summary>
    public ObjectPoolTests() => made = 0;

    [Fact]
    public void A_pool_filled_at_once_makes_its_size_idle_and_a_take_places_and_activates_one()
    {
        var pool = ObjectPool.Create(Coin, "Coin", 3, canGrow: false, fillAtOnce: true, shared: false);
        Assert.Equal(3, made);
        Assert.Equal((3, 3), (pool.Count, pool.IdleCount));
        var so = pool.GetNext(new Vector3(1f, 2f, 3f), Quat.Euler(0f, 90f, 0f))!;
        Assert.True(so.activeSelf);
        Assert.Equal(new Vector3(1f, 2f, 3f), so.transform.position);
        // Equal unit quaternions have a dot product of 1; the margin allows for rounding.
        Assert.True(Quaternion.Dot(so.transform.rotation, Quat.Euler(0f, 90f, 0f)) > 0.9999f);
        Assert.Equal((3, 2, 1), (pool.Count, pool.IdleCount, pool.ActiveCount));
    }

    /// <summary>
    /// Filling a pool wakes nothing in its copies, whether it is filled between frames or while a scene is built: a copy
    /// wakes and enables, children too, when it is first taken, and only enables when taken again.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_copy_wakes_when_first_taken_never_when_its_pool_is_filled(bool whileASceneBuilds)
    {
        ObjectPool? pool = null;
        void Fill() => pool = ObjectPool.Create(Sparkle, "Sparkle", 2, canGrow: true, fillAtOnce: true, shared: false);
        Probe.Calls.Clear();
        if (whileASceneBuilds)
        {
            // The maker's Awake runs during LoadScene, so the pool is filled while the scene is
            // still being built.
            SceneManager.Register("PoolFill", _ => Probe.On("maker", setup: p => p.onAwake = _ => Fill()));
            SceneManager.LoadScene("PoolFill");
        }
        else Fill();
        Assert.Equal(2, pool!.IdleCount);
        // each copy is only readied: its stores made, children's too
        Assert.Equal(["sparkle.PrepareAhead", "glint.PrepareAhead", "sparkle.PrepareAhead", "glint.PrepareAhead"],
            Probe.Calls.Where(c => !c.StartsWith("maker", StringComparison.Ordinal)));
        Probe.Calls.Clear();

        var so = pool.GetNext(Vector3.Zero, Quaternion.Identity)!;
        Assert.Equal(["sparkle.Awake", "sparkle.OnEnable", "glint.Awake", "glint.OnEnable"], Probe.Calls.Where(c => !c.StartsWith("maker", StringComparison.Ordinal)));
        // Lets the copy live through a frame before it goes back, so the second take is of a copy
        // that has fully started.
        Frames(1);
        so.SetActive(false);
        Probe.Calls.Clear();
        // The copy just returned is preferred to the second one, which has never been taken.
        Assert.Same(so, pool.GetNext(Vector3.Zero, Quaternion.Identity));
        Assert.Equal(["sparkle.OnEnable", "glint.OnEnable"], Probe.Calls);
    }

    [Fact]
    public void A_copy_is_readied_once_with_its_making_even_when_a_builder_hands_it_out_again()
    {
        Probe.Calls.Clear();
        // The copy is prepared here, after the log was cleared. Filling the pool with it must not
        // add a second pair of calls, so the list below holds one pair.
        var kept = Sparkle.InstantiateInactive();
        // a builder that hands out a copy made before, as a spawner's kept fighters are handed to its pools
        var handsOut = new Template("Kept", _ => kept);
        var pool = ObjectPool.Create(handsOut, "Kept", 1, canGrow: false, fillAtOnce: true, shared: false);
        Assert.Equal(1, pool.IdleCount);
        Assert.Equal(["sparkle.PrepareAhead", "glint.PrepareAhead"], Probe.Calls);
    }

    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 2)]
    public void An_exhausted_pool_grows_only_when_allowed(bool canGrow, int expectedCount)
    {
        var pool = ObjectPool.Create(Coin, "Coin", 2, canGrow, fillAtOnce: false, shared: false);
        Assert.Equal(0, made);
        // ToList matters: Select is lazy, and without it no copy would be taken before the counts
        // are checked. The third take is the one that finds the pool of two empty.
        var taken = Enumerable.Range(0, 3).Select(_ => pool.GetNext(Vector3.Zero, Quaternion.Identity)).ToList();
        Assert.Equal(expectedCount, pool.Count);
        Assert.Equal(canGrow, taken[2] is not null);
        // Only a pool that may not grow logs that it is exhausted, once for the one failed take.
        Assert.Equal(canGrow ? 0 : 1, Log.Entries.Count(e => e.Text.Contains("exhausted")));
    }

    [Fact]
    public void A_deactivated_object_is_idle_again_and_is_the_next_one_taken()
    {
        var pool = ObjectPool.Create(Coin, "Coin", 2, canGrow: false, fillAtOnce: true, shared: false);
        var a = pool.GetNext(Vector3.Zero, Quaternion.Identity)!;
        var b = pool.GetNext(Vector3.Zero, Quaternion.Identity)!;
        // Both copies are out and the pool may not grow, so the take gives null.
        Assert.Null(pool.GetNext(Vector3.Zero, Quaternion.Identity));
        a.SetActive(false);
        Assert.Equal(1, pool.IdleCount);
        Assert.Same(a, pool.GetNext(Vector3.One, Quaternion.Identity));
        Assert.True(a.activeSelf && b.activeSelf);
        Assert.Equal(2, made);
    }

    [Fact]
    public void Clear_destroys_active_and_idle_objects_while_delete_idle_leaves_the_active_ones()
    {
        var pool = ObjectPool.Create(Coin, "Coin", 3, canGrow: true, fillAtOnce: true, shared: false);
        var active = pool.GetNext(Vector3.Zero, Quaternion.Identity)!;
        // Of three copies one is out, so two are destroyed and the pool is left with Count 1 and
        // nothing idle.
        pool.DeleteIdle();
        Assert.True(EngineObject.Alive(active));
        Assert.Equal((1, 0), (pool.Count, pool.IdleCount));
        Assert.Equal(1, Engine.AllObjects.Count(o => o.name == "Coin"));
        // the active one still comes back when it is switched off
        active.SetActive(false);
        Assert.Equal(1, pool.IdleCount);

        // The first take reuses the copy just returned; the second finds nothing idle and makes
        // the pool grow, so Clear has two copies to destroy.
        pool.GetNext(Vector3.Zero, Quaternion.Identity);
        pool.GetNext(Vector3.Zero, Quaternion.Identity);
        pool.Clear();
        Assert.Equal(0, pool.Count);
        Assert.Equal(0, Engine.AllObjects.Count(o => o.name == "Coin"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Released_copies_leave_switched_off_and_whole_and_a_later_pool_takes_them_as_its_own(bool idleOnly)
    {
        var pool = ObjectPool.Create(Coin, "Coin", 3, canGrow: true, fillAtOnce: true, shared: false);
        var active = pool.GetNext(Vector3.Zero, Quaternion.Identity)!;
        var kept = new Stack<SceneObject>();
        // Release passes each copy it lets go to the callback. With idleOnly these are the two
        // idle ones; otherwise all three, and the active one is switched off on the way.
        pool.Release(kept.Push, idleOnly);
        Assert.Equal(idleOnly ? 2 : 3, kept.Count);
        Assert.All(kept, so => Assert.True(EngineObject.Alive(so) && !so.activeSelf));
        Assert.Equal(idleOnly ? (1, 0) : (0, 0), (pool.Count, pool.IdleCount));
        Assert.Equal(idleOnly, active.activeSelf);
        // a let-go copy switched off (again) does not return to the pool it left
        active.SetActive(false);
        // With idleOnly the active copy still belongs to the pool and returns to it, giving 1;
        // otherwise it has left and the count stays 0.
        Assert.Equal(idleOnly ? 1 : 0, pool.IdleCount);

        // a pool whose builder hands out the kept copies first: each joins it idle, is taken and comes back as made there
        var fromKept = new Template("Coin", parent => kept.Count > 0 ? kept.Pop() : Coin.Instantiate(parent));
        var next = ObjectPool.Create(fromKept, "Coin", 2, canGrow: true, fillAtOnce: true, shared: false);
        Assert.Equal((2, 2), (next.Count, next.IdleCount));
        // Four takes from a pool of two force it to grow, so the builder runs four times in all,
        // first emptying kept and then building coins.
        var taken = Enumerable.Range(0, 4).Select(_ => next.GetNext(Vector3.One, Quaternion.Identity)!).ToList();
        Assert.Equal(4, taken.Distinct().Count());
        Assert.Empty(kept);
        // The first pool built 3. Four copies are needed here, so 2 kept leave 2 to build (5 in
        // all) and 3 kept leave 1 (4 in all).
        Assert.Equal(idleOnly ? 3 + 2 : 3 + 1, made); // every kept copy was handed out before a new one was built
        taken[0].SetActive(false);
        Assert.Equal(1, next.IdleCount);
        Assert.Same(taken[0], next.GetNext(Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void Shared_pools_are_one_per_name_and_unshared_ones_are_new_each_time()
    {
        var a = ObjectPool.Create(Coin, "Coins", 2, true, true, shared: true);
        var b = ObjectPool.Create(Coin, "Coins", 2, true, true, shared: true);
        var c = ObjectPool.Create(Coin, "Coins", 2, true, true, shared: false);
        Assert.Same(a, b);
        Assert.NotSame(a, c);
        // The first call builds 2, the second finds the shared pool and builds none, and the
        // unshared one builds 2 more.
        Assert.Equal(4, made);
    }

    [Fact]
    public void Objects_lost_with_their_scene_are_replaced_by_new_copies()
    {
        SceneManager.Register("PoolA", _ => { });
        SceneManager.Register("PoolB", _ => { });
        SceneManager.LoadScene("PoolA");
        var pool = ObjectPool.Create(Coin, "Coin", 2, canGrow: true, fillAtOnce: true, shared: false);
        // Loading PoolB destroys the copies that belonged to PoolA's scene, while the pool object
        // itself lives on.
        SceneManager.LoadScene("PoolB");
        Frames(1);
        Assert.Equal(0, pool.Count);
        var so = pool.GetNext(Vector3.Zero, Quaternion.Identity);
        Assert.True(EngineObject.Alive(so));
        // Two copies were lost with the scene, and the take builds only the one it needs: 2 + 1 =
        // 3.
        Assert.Equal(3, made);
    }
}
