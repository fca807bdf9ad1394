/*
 * Checks two kinds of data asset: a set of live components, and an event that calls its listeners.
 * The set test adds, removes and destroys fighters and compares entries by reference. The event
 * tests build listeners with Listen, raise the event and read the order of calls from the static
 * list Ear.heard. That list outlives a test, so each event test clears it first.
 */
namespace Tumbleyard.Game.Tests.Data;

using Tumbleyard.Game.Data;
using Tumbleyard.Platform.Core;

public class RuntimeSetAndEventTests
{
    public RuntimeSetAndEventTests()
    {
        Engine.Reset();
        Log.Echo = false;
        Log.Clear();
    }

    sealed class Fighter : Component { }
    sealed class FighterSet : RuntimeSet<Fighter> { }

    [Fact]
    public void A_set_holds_each_thing_once_in_order_of_first_addition()
    {
        var set = DataAsset.Create<FighterSet>();
        Assert.Empty(set.Items);
        var a = new SceneObject("A").AddComponent<Fighter>();
        var b = new SceneObject("B").AddComponent<Fighter>();
        var c = new SceneObject("C").AddComponent<Fighter>();
        set.Add(a); set.Add(b); set.Add(a); set.Add(c);
        Assert.Equal([a, b, c], set.Items);
        set.Remove(b);
        set.Remove(b);
        Assert.Equal([a, c], set.Items);

        // Destroyed objects compare equal to each other, yet stay distinct entries.
        EngineObject.DestroyImmediate(a);
        EngineObject.DestroyImmediate(c);
        // Both a and c are destroyed and so equal by ==, and a removal that relied on that would
        // take a, the first entry. Keeping a shows that entries are matched by reference. For the
        // same reason the destroyed d below is added and not taken for a duplicate.
        set.Remove(c);
        Assert.Same(a, Assert.Single(set.Items));
        var d = new SceneObject("D").AddComponent<Fighter>();
        EngineObject.DestroyImmediate(d);
        set.Add(d);
        Assert.Equal(2, set.Items.Count);
    }

    /// <summary>A listener that writes its name when it answers, and may act on itself then.</summary>
    sealed class Ear : GameEventListener
    {
        public static readonly List<string> heard = new();
        public Action<Ear>? onResponse;
        public override void Response()
        {
            // The name goes in first, so a listener whose onResponse throws or disables it has
            // still been heard.
            heard.Add(name);
            base.Response();
            onResponse?.Invoke(this);
        }
    }

    static Ear Listen(GameEvent e, string name, bool active = true)
    {
        var so = new SceneObject(name, null, active);
        // The event is set before the component is added, because on an active object the adding
        // already registers it.
        return so.AddComponent(new Ear { gameEvent = e });
    }

    [Fact]
    public void Listeners_register_while_enabled_and_are_called_in_registration_order()
    {
        Ear.heard.Clear();
        var e = DataAsset.Create<GameEvent>("OnHit");
        var a = Listen(e, "A");
        var b = Listen(e, "B", active: false);
        int responses = 0;
        a.response.Add(a, "Count", () => responses++);
        e.Raise();
        Assert.Equal(["A"], Ear.heard);
        Assert.Equal(1, responses);

        // Registration appends, so the list goes from A to A, B here, then to B, then to B, A.
        b.sceneObject.SetActive(true);
        a.enabled = false;
        a.enabled = true;                            // now after B
        Ear.heard.Clear();
        e.Raise();
        Assert.Equal(["B", "A"], Ear.heard);

        var orphan = new SceneObject("Orphan").AddComponent<GameEventListener>(); // no event: enabling and disabling are harmless
        orphan.enabled = false;
        DataAsset.Create<GameEvent>().Raise();       // nobody listening
    }

    [Fact]
    public void A_listener_registered_twice_is_called_twice_and_one_unregister_leaves_one()
    {
        Ear.heard.Clear();
        var e = DataAsset.Create<GameEvent>();
        var a = Listen(e, "A");
        // Unlike the set, the event keeps duplicates: enabling registered a once, this call adds a
        // second entry, and UnRegister takes away just one.
        e.Register(a);
        e.Raise();
        Assert.Equal(["A", "A"], Ear.heard);
        e.UnRegister(a);
        Ear.heard.Clear();
        e.Raise();
        Assert.Equal(["A"], Ear.heard);
    }

    [Fact]
    public void A_listener_leaving_during_a_raise_skips_the_next_one_and_one_joining_is_called_at_once()
    {
        Ear.heard.Clear();
        var e = DataAsset.Create<GameEvent>();
        var a = Listen(e, "A");
        Listen(e, "B");
        Listen(e, "C");
        // The raise walks the live list by index. A removes itself at index 0, C moves down to
        // index 1, and index 1 is called next.
        a.onResponse = self => self.enabled = false;
        e.Raise();
        Assert.Equal(["A", "C"], Ear.heard);         // B moved into A's place and was passed over
        Ear.heard.Clear();
        e.Raise();
        Assert.Equal(["B", "C"], Ear.heard);

        Ear? late = null;
        var c2 = Listen(e, "Joiner-maker");
        // The list grows while its last entry is being called. Late is still reached, so the raise
        // does not fix the number of listeners beforehand.
        c2.onResponse = _ => late ??= Listen(e, "Late");
        Ear.heard.Clear();
        e.Raise();
        Assert.Equal(["B", "C", "Joiner-maker", "Late"], Ear.heard);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_rest_still_hear()
    {
        Ear.heard.Clear();
        var e = DataAsset.Create<GameEvent>("Boom");
        var a = Listen(e, "A");
        Listen(e, "B");
        a.onResponse = _ => throw new InvalidOperationException("listener broke");
        e.Raise();
        Assert.Equal(["A", "B"], Ear.heard);
        Assert.True(Log.Contains("listener broke", LogLevel.Error));
    }
}
