/*
 * Checks how three kinds of singleton find, make and keep their instance. Director belongs to a
 * scene, Keeper outlives scene loads and removes later copies, and the asset kind is found only
 * while an asset exists. The tests register small scenes, load them and compare by reference what
 * Instance returns. Keeper.awakenings is static, so the constructor, which xUnit runs before each
 * test, empties it and also resets the engine and the log.
 */
namespace Tumbleyard.Game.Tests.Data;

using Tumbleyard.Game.Data;
using Tumbleyard.Platform.Core;

public sealed class Director : SceneSingleton<Director>
{
    public int setting;
}

public sealed class Keeper : PersistentSingleton<Keeper>
{
    public static readonly List<string> awakenings = new();
    public string tagLine = "";

    public override void Awake()
    {
        // Code after this call runs even when the base has chosen to remove this copy, so nothing
        // below may assume that the object stays.
        base.Awake();
        awakenings.Add(sceneObject.name);  // runs on doomed copies too
    }
}

public sealed class Settings : SingletonAsset<Settings>
{
    public int volume;
}

/// <summary>
/// A separate type, so that no other test here makes an asset of it and the first reads find none.
/// </summary>
public sealed class NeverMade : SingletonAsset<NeverMade> { }

public class SingletonTests
{
    public SingletonTests()
    {
        Engine.Reset();
        Log.Echo = false;
        Log.Clear();
        Keeper.awakenings.Clear();
    }

    [Fact]
    public void A_scene_singleton_with_no_component_gets_a_hidden_holder_that_later_reads_return()
    {
        var made = Director.Instance;
        Assert.NotNull(made);
        Assert.Equal(HideFlags.HideAndDontSave, made.sceneObject.hideFlags);
        Assert.Same(made, Director.Instance);
        made.setting = 3;
        Assert.Equal(3, Director.Instance.setting);

        SceneManager.Register("DataTestEmpty", _ => { });
        SceneManager.LoadScene("DataTestEmpty");
        Assert.Same(made, Director.Instance);       // the holder is never unloaded
    }

    [Fact]
    public void A_scene_singleton_finds_its_scene_component_and_the_next_scene_s_after_a_load()
    {
        SceneManager.Register("DataTestA", _ => new SceneObject("DirA").AddComponent<Director>().setting = 1);
        SceneManager.Register("DataTestB", _ =>
        {
            // Made first and set to 99, so that picking the inactive one would show in the
            // setting.
            var off = new SceneObject("DirOff", null, active: false);
            off.AddComponent<Director>().setting = 99;          // inactive: not a candidate
            new SceneObject("DirB").AddComponent<Director>().setting = 2;
        });
        SceneManager.LoadScene("DataTestA");
        Assert.Equal(1, Director.Instance.setting);
        // This load takes DirA away, so the instance read a moment ago must not be returned again.
        SceneManager.LoadScene("DataTestB");
        Assert.Equal(2, Director.Instance.setting);
        Assert.Equal("DirB", Director.Instance.name);
    }

    [Fact]
    public void Loading_a_scene_with_a_persistent_singleton_again_keeps_only_the_first()
    {
        SceneManager.Register("DataTestKeeper", _ => new SceneObject("KeeperHolder").AddComponent<Keeper>().tagLine = "scene copy");
        SceneManager.LoadScene("DataTestKeeper");
        var first = Keeper.Instance;
        first.tagLine = "first";
        for (int i = 0; i < 2; i++) Engine.Frame(1f / 60f);

        // Each load runs the scene's code again and makes another KeeperHolder, which wakes and is
        // then removed. One load came earlier, one is here and one comes from Asker, hence three
        // awakenings.
        SceneManager.LoadScene("DataTestKeeper");    // outside a frame
        var asker = new SceneObject("Asker");
        asker.AddComponent<Reloader>();
        for (int i = 0; i < 3; i++) Engine.Frame(1f / 60f); // and from inside one

        Assert.Equal(3, Keeper.awakenings.Count);    // each copy's own creation step still ran
        // Inactive objects are searched too, so a copy that was merely switched off would be
        // counted.
        var live = EngineObject.FindObjectsByType<Keeper>(includeInactive: true);
        Assert.Same(first, Assert.Single(live));
        Assert.Same(first, Keeper.Instance);
        Assert.Equal("first", Keeper.Instance.tagLine);
        Assert.Single(Engine.AllObjects, o => o.name == "KeeperHolder");
    }

    sealed class Reloader : Component
    {
        bool done;
        public override void Update()
        {
            if (done) return;
            // Set before the load, so that a later Update can't ask for another.
            done = true;
            SceneManager.LoadScene("DataTestKeeper");
        }
    }

    sealed class EarlyReader : Component
    {
        public Keeper? seen;
        public override void Awake() => seen = Keeper.Instance;
    }

    /// <summary>
    /// The order of the components matters: EarlyReader wakes before Keeper, and its read must find
    /// and register a component whose Awake has not run. That Awake must then recognise itself as
    /// the registered one instead of removing itself as a second copy.
    /// </summary>
    [Fact]
    public void Reading_a_persistent_singleton_before_its_creation_step_registers_it_and_the_step_keeps_it()
    {
        var template = new Template("Boot", _ =>
        {
            var root = new SceneObject("Boot");
            root.AddComponent<EarlyReader>();        // wakes first and asks for the keeper
            root.AddComponent<Keeper>();
            return root;
        });
        var boot = EngineObject.Instantiate(template);
        var reader = boot.GetComponent<EarlyReader>()!;
        var keeper = boot.GetComponent<Keeper>()!;
        Assert.Same(keeper, reader.seen);
        // The frame gives a deferred removal time to show.
        Engine.Frame(1f / 60f);
        Assert.True(keeper != null);
        Assert.Same(keeper, Keeper.Instance);
        Assert.True(boot.persistent);
        Assert.DoesNotContain(Engine.AllObjects, o => o.name == nameof(Keeper)); // no holder was made
    }

    [Fact]
    public void A_persistent_singleton_read_with_none_anywhere_is_made_on_a_holder_kept_across_loads()
    {
        var k = Keeper.Instance;
        Assert.Equal(nameof(Keeper), k.name);
        SceneManager.Register("DataTestEmpty2", _ => { });
        SceneManager.LoadScene("DataTestEmpty2");
        Assert.Same(k, Keeper.Instance);
        Assert.True(k != null);
    }

    [Fact]
    public void A_scriptable_singleton_is_none_until_an_asset_exists_and_is_searched_again_each_time()
    {
        Assert.Null(NeverMade.Instance);
        Assert.Null(NeverMade.Instance);
        var late = DataAsset.Create<NeverMade>();
        Assert.Same(late, NeverMade.Instance);
        // Unlike the other two kinds, a missing asset is not made on demand, and one found earlier
        // is not returned after it is unloaded.
        late.Unload();
        Assert.Null(NeverMade.Instance);

        var s = Settings.CreateFromSettings();
        Assert.Same(s, Settings.Instance);
        Assert.True(s.hideFlags.HasFlag(HideFlags.DontUnloadUnusedAsset));
    }
}
