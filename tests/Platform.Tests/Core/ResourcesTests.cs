/*
 * Checks the static resource registry: what a folder load returns and in which order, how a failed
 * load reports itself, and how long a factory's asset lives. Each test clears the registry first,
 * registers its paths, then reads them back through Load, LoadAll or PathsIn. Registrations
 * outlive Engine.Reset, so Dispose clears them explicitly before the base Dispose runs.
 */
namespace Tumbleyard.Platform.Tests.Core;

using Tumbleyard.Platform.Core;

public class ResourcesTests : EngineTest
{
    sealed class Level : DataAsset { }

    public override void Dispose()
    {
        Resources.ResetAll(keepRegistrations: false);
        base.Dispose();
    }

    [Fact]
    public void A_folder_loads_its_entries_and_sub_folders_in_path_order_whatever_the_registration_order()
    {
        Resources.ResetAll(keepRegistrations: false);
        var b = DataAsset.Create<Level>("B");
        var a = DataAsset.Create<Level>("A");
        var deep = DataAsset.Create<Level>("Deep");
        Resources.Register("LevelData/B", b);
        Resources.Register("LevelDataOther/X", DataAsset.Create<Level>("X")); // shares the prefix, not the folder
        // Slashes at either end are dropped: this is stored as LevelData/A, the form in which
        // PathsIn lists it and Load finds it below.
        Resources.Register("/LevelData/A/", a);
        Resources.Register("LevelData/Sub/Deep", deep);
        Resources.Register("LevelData/Note", "not a level");

        // LevelData/Note lies in the folder but is a string, so the typed load passes over it
        // while PathsIn still lists it.
        Assert.Equal(new[] { a, b, deep }, Resources.LoadAll<Level>("LevelData/"));
        Assert.Equal(new[] { "LevelData/A", "LevelData/B", "LevelData/Note", "LevelData/Sub/Deep" }, Resources.PathsIn("LevelData"));
        Assert.Same(a, Resources.Load<Level>("LevelData/A"));
        Assert.Empty(Resources.LoadAll<Level>("Nothing"));
    }

    [Fact]
    public void A_missing_path_or_a_wrong_type_is_logged_and_gives_null()
    {
        Resources.ResetAll(keepRegistrations: false);
        Resources.Register("Templates/PopUpHolder", new Template("PopUpHolder", p => new SceneObject("PopUpHolder", p)));
        Assert.Null(Resources.Load<Template>("Prefabs/popupholder")); // case counts
        Assert.Null(Resources.Load<Level>("Templates/PopUpHolder"));
        Assert.Equal(2, Log.Entries.Count(e => e.Level == LogLevel.Error));
        Assert.NotNull(Resources.Load<Template>("Templates/PopUpHolder"));
    }

    [Fact]
    public void A_factory_makes_its_asset_once_per_run_and_again_after_a_reset()
    {
        Resources.ResetAll(keepRegistrations: false);
        int made = 0;
        Resources.Register("LevelData/Level1", () => { made++; return DataAsset.Create<Level>("Level1"); });
        var first = Resources.Load<Level>("LevelData/Level1");
        Assert.Same(first, Resources.LoadAll<Level>("LevelData")[0]);
        Assert.Equal(1, made);

        // The reset drops the made asset but keeps the factory, so the next load calls it again
        // and made goes from 1 to 2.
        Engine.Reset();
        Assert.NotSame(first, Resources.Load<Level>("LevelData/Level1"));
        Assert.Equal(2, made);
    }
}
