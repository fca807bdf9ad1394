/*
 * Pins down when the engine calls each life-cycle method, by comparing the log that Probe
 * components write with exact expected lists. A test builds objects with Probe.On, runs frames
 * with Engine.Frame or Frames, then reads Probe.Calls directly or the list CallsDuring returns for
 * one action. Fixed steps appear in the CallsDuring lists only where withFixed is passed. Hooks
 * such as onUpdate let a test change the scene from inside a callback, where the timing rules
 * matter. Probe.Calls is one static list, so tests clear it after their set-up when only later
 * calls count.
 */
namespace Tumbleyard.Platform.Tests.Core;

using Tumbleyard.Platform.Core;

public class LifeCycleTests : EngineTest
{
    [Fact]
    public void A_component_runs_awake_enable_start_steps_updates_then_disable_and_destroy()
    {
        var a = CallsDuring(() => Probe.On("A"));
        Assert.Equal(["A.Awake", "A.OnEnable"], a);

        // Start comes before the first fixed step, not just before the first Update. One 0.01 s
        // step fits in this frame, and the rest carries over.
        var first = CallsDuring(() => Engine.Frame(Dt), withFixed: true);
        Assert.Equal(["A.Start", "A.FixedUpdate", "A.Update", "A.LateUpdate"], first);

        var p = (Probe)SceneObject.Find("A")!.GetComponent<Probe>()!;
        // OnDisable runs inside the assignment itself; the two frames after it must add nothing.
        var off = CallsDuring(() => { p.enabled = false; Frames(2); });
        Assert.Equal(["A.OnDisable"], off);

        var on = CallsDuring(() => { p.enabled = true; Engine.Frame(Dt); });
        Assert.Equal(["A.OnEnable", "A.Update", "A.LateUpdate"], on); // Start only once

        // Destroy called during Update only marks the object: its LateUpdate still runs, and
        // OnDisable and OnDestroy close the frame. The two extra frames show that no call follows.
        var gone = CallsDuring(() => { p.onUpdate = self => EngineObject.Destroy(self.sceneObject); Engine.Frame(Dt); Frames(2); });
        Assert.Equal(["A.Update", "A.LateUpdate", "A.OnDisable", "A.OnDestroy"], gone);
        // The variable still holds a reference, so this passes only through the engine's own
        // equality, under which a destroyed object equals null. Assert.Null does not use that
        // operator, so Find has to return a real null.
        Assert.True(p == null);
        Assert.Null(SceneObject.Find("A"));
    }

    [Fact]
    public void An_object_made_inactive_is_not_awakened_until_first_activated_and_only_once()
    {
        var p = Probe.On("B", active: false);
        Frames(3);
        Assert.Empty(Probe.Calls);

        p.sceneObject.SetActive(true);
        Assert.Equal(["B.Awake", "B.OnEnable"], Probe.Calls);

        // Switching off and on again repeats only the enable pair; Awake has been used up by the
        // first activation.
        var cycle = CallsDuring(() => { p.sceneObject.SetActive(false); p.sceneObject.SetActive(true); });
        Assert.Equal(["B.OnDisable", "B.OnEnable"], cycle);
    }

    [Fact]
    public void An_object_activated_mid_frame_wakes_at_once_but_starts_and_updates_from_the_next_frame()
    {
        var b = Probe.On("B", active: false);
        var a = Probe.On("A");
        Engine.Frame(Dt);
        Probe.Calls.Clear();
        // The activeSelf check makes this a single activation, so B's wake-up lands in one known
        // frame.
        a.onUpdate = _ => { if (!b.sceneObject.activeSelf) b.sceneObject.SetActive(true); };

        var frame = CallsDuring(() => Engine.Frame(Dt), withFixed: true);
        // A frame of 1/60 s after a first one holds two 0.01 s steps.
        Assert.Equal(["A.FixedUpdate", "A.FixedUpdate", "A.Update", "B.Awake", "B.OnEnable", "A.LateUpdate"], frame);

        // The carried-over time plus this frame comes to about 0.02 s (0.00333 + 0.01667), so
        // rounding can decide between one step and two. The checks therefore ask only that B.Start
        // precedes B's first step, and leave the steps out of the exact list.
        var next = CallsDuring(() => Engine.Frame(Dt), withFixed: true);
        Assert.Equal("B.Start", next[0]);
        Assert.Contains("B.FixedUpdate", next);
        Assert.True(next.IndexOf("B.Start") < next.IndexOf("B.FixedUpdate"));
        // B was created before A yet updates after it, because the order follows when each was
        // enabled, not when it was made.
        Assert.Equal(["A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate"], next.Where(c => !c.Contains("Fixed") && c != "B.Start"));
    }

    [Fact]
    public void A_component_destroyed_in_its_own_update_finishes_the_frame_and_then_goes()
    {
        var routineRuns = 0;
        // Each resume adds one, so a count that stands still shows that the routine has stopped.
        System.Collections.IEnumerator Count() { while (true) { routineRuns++; yield return null; } }
        var a = Probe.On("A");
        var b = Probe.On("B");
        b.StartCoroutine(Count());
        Engine.Frame(Dt);
        Probe.Calls.Clear();

        // Passes the component, not its scene object, so only the probe is removed and object B
        // must survive.
        b.onUpdate = self => EngineObject.Destroy(self);
        bool aliveInLate = false;
        b.onLate = self => aliveInLate = self != null; // still alive until the frame ends
        var frame = CallsDuring(() => Engine.Frame(Dt));
        Assert.Equal(["A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate", "B.OnDisable", "B.OnDestroy"], frame);
        Assert.True(aliveInLate);
        Assert.True(b == null);
        Assert.NotNull(SceneObject.Find("B")); // the object stays; only the component went
        Assert.Null(SceneObject.Find("B")!.GetComponent<Probe>());

        // Taken after the frame of the destruction, since the routine may still have run during
        // that frame.
        int runs = routineRuns;
        var after = CallsDuring(() => Frames(3));
        Assert.Equal(runs, routineRuns); // its routine stopped with it
        Assert.DoesNotContain(after, c => c.StartsWith("B."));
    }

    [Fact]
    public void A_component_disabled_or_destroyed_by_an_earlier_one_in_the_same_frame()
    {
        // A is made first so that its Update runs before B and C have had their turn in the frame.
        var a = Probe.On("A");
        var b = Probe.On("B");
        var c = Probe.On("C");
        Engine.Frame(Dt);
        Probe.Calls.Clear();
        a.onUpdate = _ => { b.enabled = false; EngineObject.Destroy(c.sceneObject); };
        var frame = CallsDuring(() => Engine.Frame(Dt));
        // B is off at once; C's destruction waits for the end of the frame, so it still updates.
        Assert.Equal(["A.Update", "B.OnDisable", "C.Update", "A.LateUpdate", "C.LateUpdate", "C.OnDisable", "C.OnDestroy"], frame);
    }

    [Fact]
    public void Start_waits_for_the_first_enabled_frame()
    {
        var p = Probe.On("A");
        // Probe.On has already run Awake and OnEnable, but no frame has passed, so Start is still
        // owed when the probe is disabled.
        p.enabled = false;
        Frames(2);
        Assert.DoesNotContain("A.Start", Probe.Calls);
        p.enabled = true;
        Engine.Frame(Dt);
        // Fails on no Start as well as on two, so it also shows that Start was only postponed.
        Assert.Single(Probe.Calls, "A.Start");
    }

    [Fact]
    public void Deactivating_a_parent_disables_the_subtree_and_reactivating_enables_it_again()
    {
        var root = Probe.On("Root");
        var child = Probe.On("Child", root.transform);
        // Hidden is switched off by its own flag, so it never wakes and must stay silent when Root
        // goes off and on.
        var hidden = Probe.On("Hidden", root.transform, active: false);
        Engine.Frame(Dt);
        Probe.Calls.Clear();

        root.sceneObject.SetActive(false);
        Assert.Equal(["Root.OnDisable", "Child.OnDisable"], Probe.Calls);
        // activeSelf is the object's own switch and keeps its value; activeInHierarchy also needs
        // every ancestor to be on.
        Assert.False(child.sceneObject.activeInHierarchy);
        Assert.True(child.sceneObject.activeSelf);
        Frames(2);
        // Still just the two OnDisable calls: Probe.Calls is unfiltered here, so this rules out
        // fixed steps as well as updates.
        Assert.Equal(2, Probe.Calls.Count);

        Probe.Calls.Clear();
        root.sceneObject.SetActive(true);
        Assert.Equal(["Root.OnEnable", "Child.OnEnable"], Probe.Calls);
        Assert.False(hidden.sceneObject.activeInHierarchy);
    }

    [Fact]
    public void Destroying_an_object_takes_its_children_and_their_components_at_the_end_of_the_frame()
    {
        var root = Probe.On("Root");
        var child = Probe.On("Child", root.transform);
        var grandChild = Probe.On("GrandChild", child.transform, active: false);
        Engine.Frame(Dt);
        Probe.Calls.Clear();
        // Killer stands outside Root's tree, so it is not destroyed with it. Its hook is set
        // before the first frame and fires in that frame's Update.
        Probe.On("Killer", setup: p => p.onUpdate = _ => EngineObject.Destroy(root.sceneObject));
        Engine.Frame(Dt);
        Assert.True(root.sceneObject == null && child.sceneObject == null && grandChild.sceneObject == null);
        Assert.Contains("Root.OnDestroy", Probe.Calls);
        Assert.Contains("Child.OnDestroy", Probe.Calls);
        Assert.DoesNotContain("GrandChild.OnDestroy", Probe.Calls); // never awakened, so never told
        Assert.Null(SceneObject.Find("Child"));
        Assert.DoesNotContain(Engine.AllObjects, o => o.name is "Root" or "Child" or "GrandChild");
    }

    [Fact]
    public void Errors_in_callbacks_are_logged_and_the_frame_goes_on()
    {
        // Bad is made first, so it throws before Good's turn in both frames; two Good.Update
        // entries show that the loop carried on each time.
        Probe.On("Bad", setup: p => p.onUpdate = _ => throw new InvalidOperationException("boom"));
        var good = Probe.On("Good");
        Frames(2);
        Assert.True(Log.Contains("boom", LogLevel.Error));
        Assert.Equal(2, Probe.Calls.Count(c => c == "Good.Update"));
    }

    [Fact]
    public void Delayed_destroy_counts_scaled_seconds()
    {
        var p = Probe.On("A");
        EngineObject.Destroy(p.sceneObject, 0.5f);
        // At 1/60 s a frame, 29 frames make about 0.483 s and 31 make about 0.517 s. The check
        // steps over frame 30, where rounding could tip the sum either side of 0.5.
        Frames(29);
        Assert.True(p.sceneObject != null);
        Frames(2);
        Assert.True(p.sceneObject == null);
    }

    [Fact]
    public void A_component_enabled_in_a_fixed_step_starts_and_steps_in_the_next_step_of_the_same_frame()
    {
        var b = Probe.On("B");
        // Disabled before any frame has run, so B still has its Start to come when A enables it.
        b.enabled = false;
        var a = Probe.On("A");
        Engine.Frame(Dt);
        Probe.Calls.Clear();
        // Fires in the first of the two steps. B is woken at once but joins only from the second
        // step, with Start just before it.
        a.onFixed = _ => { if (!b.enabled) b.enabled = true; };

        var frame = CallsDuring(() => Engine.Frame(Dt), withFixed: true); // two 0.01 s steps
        Assert.Equal(["A.FixedUpdate", "B.OnEnable", "B.Start", "A.FixedUpdate", "B.FixedUpdate", "A.Update", "B.Update"],
            frame.Where(c => !c.EndsWith("LateUpdate")));
    }

    [Theory]
    [InlineData(true)]  // made by a template
    [InlineData(false)] // added to a live object
    public void An_object_destroyed_in_awake_outside_a_frame_goes_once_its_wake_up_is_done(bool byTemplate)
    {
        bool aliveAfterDestroy = false;
        void Doom(Probe self)
        {
            // No frame is running, so Destroy has no frame end to wait for; it must still hold off
            // until the wake-up in progress is complete.
            EngineObject.Destroy(self.sceneObject);
            aliveAfterDestroy = self.sceneObject != null && self.transform != null;
        }
        SceneObject so;
        if (byTemplate)
        {
            // A template wakes its copy only after the builder returns, so both probes are in
            // place by then. B therefore still wakes after A has asked for the destruction, and
            // the whole object is then taken down, all OnDisable calls before any OnDestroy.
            var template = new Template("Copy", _ =>
            {
                var root = new SceneObject("A");
                root.AddComponent(new Probe { label = "A", onAwake = Doom });
                root.AddComponent(new Probe { label = "B" });
                return root;
            });
            so = EngineObject.Instantiate(template);
        }
        else
        {
            so = new SceneObject("A");
            // The object is live, so Awake and OnEnable run inside AddComponent and the object is
            // gone when the call returns.
            so.AddComponent(new Probe { label = "A", onAwake = Doom });
        }

        Assert.True(aliveAfterDestroy, "the rest of Awake ran on a destroyed object");
        Assert.True(so == null);
        var expected = byTemplate
            ? new[] { "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable", "A.OnDisable", "B.OnDisable", "A.OnDestroy", "B.OnDestroy" }
            : new[] { "A.Awake", "A.OnEnable", "A.OnDisable", "A.OnDestroy" };
        Assert.Equal(expected, Probe.Calls);
        Assert.DoesNotContain(Engine.AllObjects, o => o.name == "A");
    }
}
