/*
 * Checks the helpers that find, add and remove components along a scene tree, and the lookup of
 * localised texts. The tree tests share the chain from Tree, in which Part is the component sought
 * and Body is another kind to search from or to leave alone. Engine, log and text tables are
 * static, so the constructor clears them before each test.
 */
namespace Tumbleyard.Game.Tests.Data;

using Tumbleyard.Game.Data;
using Tumbleyard.Platform.Core;

public class ComponentUtilityTests
{
    public ComponentUtilityTests()
    {
        Engine.Reset();
        Log.Echo = false;
        Log.Clear();
        // Texts stored by one test would otherwise still be found by the next, even for a key
        // meant to be missing.
        Localization.Clear();
    }

    sealed class Part : Component { }
    sealed class Body : Component { }

    static (SceneObject root, SceneObject child, SceneObject off) Tree()
    {
        var root = new SceneObject("Root");
        var child = new SceneObject("Child", root.transform);
        // Off hangs under Child and is itself inactive, so searches that skip inactive objects
        // miss it while its ancestors still count.
        var off = new SceneObject("Off", child.transform, active: false);
        return (root, child, off);
    }

    [Fact]
    public void Get_or_add_returns_what_is_there_or_adds_to_the_object_itself()
    {
        var (root, _, off) = Tree();
        var deep = off.AddComponent<Part>();
        Assert.Same(deep, root.GetOrAddComponent<Part>(seekChildren: true)); // inactive ones count
        // Without seekChildren the Part two levels down does not count, so a new one is added to
        // root. Asking again returns that same one, and root never gets a second.
        var own = root.GetOrAddComponent<Part>();
        Assert.NotSame(deep, own);
        Assert.Same(root, own.sceneObject);
        Assert.Same(own, root.GetOrAddComponent<Part>());
        Assert.Single(root.GetComponents<Part>());
    }

    [Fact]
    public void Only_in_children_and_only_in_parents_leave_out_the_object_itself()
    {
        var (root, child, off) = Tree();
        var r = root.AddComponent<Part>();
        var c1 = child.AddComponent<Part>();
        var c2 = child.AddComponent<Part>();
        var o = off.AddComponent<Part>();
        // The search starts from the object that holds the calling component, so r, which sits
        // beside probe on root, must not appear.
        var probe = root.AddComponent<Body>();

        Assert.Equal([c1, c2], probe.GetComponentsOnlyInChildren<Part>());
        Assert.Equal([c1, c2, o], probe.GetComponentsOnlyInChildren<Part>(includeInactive: true));
        Assert.Equal([r], c1.GetComponentsOnlyInParents<Part>());
        Assert.Equal([c1, c2, r], o.GetComponentsOnlyInParents<Part>());   // nearest first
        var below = new SceneObject("Below", off.transform).AddComponent<Body>();
        // Skipping the inactive parent does not end the climb: o is left out, but c1, c2 and r
        // above it are still found.
        Assert.Equal([c1, c2, r], below.GetComponentsOnlyInParents<Part>()); // the inactive parent is passed over
        Assert.Equal([o, c1, c2, r], below.GetComponentsOnlyInParents<Part>(includeInactive: true));
        // Root has no parent, and its own Part does not count.
        Assert.Empty(r.GetComponentsOnlyInParents<Part>());
    }

    [Fact]
    public void Remove_in_children_counts_every_one_it_destroys_now_or_at_the_end_of_the_frame()
    {
        var (root, child, off) = Tree();
        root.AddComponent<Part>();
        root.AddComponent<Part>();
        child.AddComponent<Part>();
        var body = root.AddComponent<Body>();
        // Unlike the only-in-children search, this includes the object itself: two on root and one
        // on child make 3. With isUsedInEditor they are gone at once, with no frame in between.
        Assert.Equal(3, root.RemoveComponentsInChildren<Part>(isUsedInEditor: true));
        Assert.Empty(root.GetComponentsInChildren<Part>(includeInactive: true));
        Assert.True(body != null);

        off.AddComponent<Part>();
        child.AddComponent<Part>();
        int removed = -1;
        var killer = new SceneObject("Killer").AddComponent<Remover>();
        // Runs inside Update, so the removal happens in the middle of a frame: the count of 2 is
        // returned immediately, but both parts can still be found until the frame ends.
        killer.run = () =>
        {
            removed = body.RemoveComponentsInChildren<Part>();
            Assert.Equal(2, root.GetComponentsInChildren<Part>(includeInactive: true).Length); // not yet
        };
        Engine.Frame(1f / 60f);
        Assert.Equal(2, removed);
        Assert.Empty(root.GetComponentsInChildren<Part>(includeInactive: true));
    }

    sealed class Remover : Component
    {
        public Action? run;
        /// <summary>
        /// The action is dropped after its first call, so later frames do not repeat it.
        /// </summary>
        public override void Update() { run?.Invoke(); run = null; }
    }

    [Fact]
    public void Localize_reads_the_current_language_and_a_missing_key_is_logged_once_and_given_back()
    {
        Localization.Set("English", "tut.hold", "Hold to charge");
        Localization.Set("French", "tut.hold", "Maintenez pour charger");
        Localization.Set("English", "tut.release", "Release to strike");
        Assert.Equal("Hold to charge", ComponentUtilities.Localize("tut.hold"));
        int changes = 0;
        Localization.LanguageChanged += Count;
        // A named local function lets the finally block remove the very handler that was added;
        // the event is static and would otherwise keep it after the test.
        void Count() => changes++;
        try { Localization.CurrentLanguage = "French"; }
        finally { Localization.LanguageChanged -= Count; }
        Assert.Equal(1, changes);
        Assert.Equal("Maintenez pour charger", ComponentUtilities.Localize("tut.hold"));
        Assert.Equal("Release to strike", ComponentUtilities.Localize("tut.release")); // falls back to English

        Assert.Equal("tut.missing", ComponentUtilities.Localize("tut.missing"));
        Assert.Equal("tut.missing", ComponentUtilities.Localize("tut.missing"));
        // Two lookups of the missing key give one warning, and the earlier fall-back to English
        // gave none.
        Assert.Equal(1, Log.Count(LogLevel.Warning));
        // A key already reported as missing is looked up afresh, so text added later is found.
        Localization.Set("French", "tut.missing", "Trouvé");
        Assert.Equal("Trouvé", ComponentUtilities.Localize("tut.missing"));
        Assert.Equal("", ComponentUtilities.Localize(""));
    }

    [Fact]
    public void Text_tables_load_from_json_and_a_broken_document_changes_nothing()
    {
        Assert.True(Localization.LoadJson("""{ "English": { "a": "Apple" }, "German": { "a": "Apfel" } }"""));
        Localization.CurrentLanguage = "German";
        Assert.Equal("Apfel", ComponentUtilities.Localize("a"));
        // The text is cut off, so parsing fails; the name passed along shows up in the logged
        // error.
        Assert.False(Localization.LoadJson("{ \"English\": ", "broken.json"));
        Assert.True(Log.Contains("broken.json", LogLevel.Error));
        // Valid JSON, but with no tables in it: refused as well, and the German text loaded
        // earlier stays in place.
        Assert.False(Localization.LoadJson("null"));
        Assert.Equal("Apfel", ComponentUtilities.Localize("a"));
    }
}
