/*
 * Exercises lists of stored calls that run in order when invoked, some tied to a target component
 * and some not. Each test registers calls on a small recording component, invokes the list and
 * compares what was recorded. The target decides whether an entry is skipped or removed, while the
 * valued list also chooses between the value passed to Invoke and an entry's own constant. Skipped
 * and failing entries are checked through the log.
 */
namespace Tumbleyard.Platform.Tests.Core;

using Tumbleyard.Platform.Core;

public class CallbackListTests : EngineTest
{
    sealed class Target : Component
    {
        public readonly List<string> got = new();
        public void Say(string s) => got.Add(s);
        public void Volume(float v) => got.Add($"v{v}");
    }

    [Fact]
    public void Entries_run_in_order_with_their_constants_and_an_empty_list_does_nothing()
    {
        new CallbackList().Invoke();
        var t = new SceneObject("T").AddComponent<Target>();
        var list = new CallbackList()
            .Add(t, nameof(Target.Say), t.Say, "first")
            .Add(t, "SayTwo", () => t.Say("second"))
            .Add(() => t.Say("third"));
        // Invoked twice to show that entries and their constants stay in the list after a run.
        list.Invoke();
        list.Invoke();
        Assert.Equal(["first", "second", "third", "first", "second", "third"], t.got);
        Assert.Equal("first", list.Entries[0].argument);
        Assert.Equal(3, list.Count);
    }

    [Fact]
    public void A_destroyed_target_is_skipped_and_a_failing_call_does_not_stop_the_rest()
    {
        var t = new SceneObject("T").AddComponent<Target>();
        var gone = new SceneObject("Gone").AddComponent<Target>();
        var list = new CallbackList()
            .Add(gone, nameof(Target.Say), gone.Say, "never")
            .Add(t, "Throw", () => throw new InvalidOperationException("hook broke"))
            .Add(t, nameof(Target.Say), t.Say, "still");
        // Destroyed at once, since the list is invoked without a frame in between.
        EngineObject.DestroyImmediate(gone);
        list.Invoke();
        Assert.Empty(gone.got);
        Assert.Equal(["still"], t.got);
        Assert.True(Log.Contains("target was destroyed", LogLevel.Warning));
        Assert.True(Log.Contains("hook broke", LogLevel.Error));
    }

    [Fact]
    public void A_valued_list_passes_the_value_to_dynamic_entries_and_constants_to_the_others()
    {
        var t = new SceneObject("T").AddComponent<Target>();
        var list = new CallbackList<float>();
        // Both entries call the same method; only the way they were added decides whether it
        // receives 0.8 or 0.25.
        list.AddDynamic(t, nameof(Target.Volume), t.Volume);
        list.Add(t, nameof(Target.Volume), t.Volume, 0.25f);
        list.Invoke(0.8f);
        Assert.Equal(["v0.8", "v0.25"], t.got);
        Assert.True(list.Entries[0].takesRuntimeArgument);

        t.got.Clear();
        list.Invoke();                                // no value to give: the dynamic entry is passed over, and said so
        Assert.Equal(["v0.25"], t.got);
        Assert.True(Log.Contains("takes the event's value", LogLevel.Warning));
    }

    [Fact]
    public void A_call_may_add_to_the_list_it_runs_from_and_removal_by_target_drops_its_entries()
    {
        var t = new SceneObject("T").AddComponent<Target>();
        var list = new CallbackList();
        // Count is 1 here, so one entry is added and runs within the same Invoke. The limit of 3
        // keeps repeated invokes from growing the list without end.
        list.Add(t, "Grow", () => { t.Say("grow"); if (list.Count < 3) list.Add(() => t.Say("added")); });
        list.Invoke();
        Assert.Equal(["grow", "added"], t.got);
        list.RemoveAll(t);
        Assert.Equal(1, list.Count);                  // the targetless one stays
    }
}
