/*
 * Drives scene loading, at once and in the background, and the instantiation of templates, then
 * judges the result from the strings probes leave in Probe.Calls, from lookups by name or tag, and
 * from the log. The constructor registers two small scenes and listens to sceneLoaded, which
 * appends each announced scene name to a list. Outside a frame a load is complete when the call
 * returns; inside one it waits for the end of that frame. Background loads move forward only as
 * the tests run frames. The scene event is static, so a handler added here has to be removed
 * again.
 */
namespace Tumbleyard.Platform.Tests.Core;

using System.Numerics;
using Tumbleyard.Platform.Core;

public class SceneTests : EngineTest
{
    readonly List<string> loaded = new();

    public SceneTests()
    {
        SceneManager.Register("TestArena", s => { Probe.On("ArenaThing"); new SceneObject("Floor").tag = "Ground"; });
        SceneManager.Register("TestMenu", _ => Probe.On("MenuThing"));
        SceneManager.sceneLoaded += OnLoaded;
    }

    void OnLoaded(Scene s, LoadSceneMode mode) => loaded.Add(s.name);

    public override void Dispose()
    {
        // The event outlives this instance; left attached, the handler would still be called by
        // loads in later tests.
        SceneManager.sceneLoaded -= OnLoaded;
        base.Dispose();
    }

    [Fact]
    public void A_load_replaces_the_scene_but_keeps_objects_kept_across_loads_and_hidden_holders()
    {
        SceneManager.LoadScene("TestArena");
        Assert.Equal("TestArena", SceneManager.GetActiveScene().name);
        var kept = Probe.On("Kept");
        var keptChild = Probe.On("KeptChild", kept.transform);
        EngineObject.DontDestroyOnLoad(keptChild);       // keeps the whole root
        // Not passed to DontDestroyOnLoad: only its hide flags can carry it over the load.
        var holder = new SceneObject("Holder") { hideFlags = HideFlags.HideAndDontSave };
        var arenaThing = SceneObject.Find("ArenaThing")!;
        Frames(2);
        // Drops the calls of setup and the first two frames, so the exact list below holds only
        // what the load itself causes.
        Probe.Calls.Clear();

        SceneManager.LoadScene("TestMenu");
        // The old scene is torn down before the new one wakes. Kept and KeptChild are absent, so
        // surviving a load neither disables nor re-enables them, and MenuThing.Start is absent
        // because Start waits for the next frame.
        Assert.Equal(["ArenaThing.OnDisable", "ArenaThing.OnDestroy", "MenuThing.Awake", "MenuThing.OnEnable"], Probe.Calls);
        Assert.True(arenaThing == null);
        Assert.Null(SceneObject.FindWithTag("Ground"));
        Assert.True(kept.sceneObject != null && keptChild.sceneObject != null && holder != null);
        Assert.NotNull(SceneObject.Find("MenuThing"));
        Assert.Equal(["TestArena", "TestMenu"], loaded);

        Probe.Calls.Clear();
        Frames(1);
        Assert.Contains("Kept.Update", Probe.Calls);     // kept objects go on living
        Assert.Contains("MenuThing.Start", Probe.Calls);
        // A second load shows that the hidden holder outlasts more than one change of scene, while
        // the menu's own object goes.
        SceneManager.LoadScene("TestArena");
        Assert.True(holder != null);
        Assert.Null(SceneObject.Find("MenuThing"));
    }

    [Fact]
    public void A_load_asked_for_inside_a_frame_happens_at_its_end()
    {
        SceneManager.LoadScene("TestArena");
        // Asks from within Update, so the swap has to wait: LateUpdate of the same frame still
        // finds the old scene, and the new one stands once Engine.Frame returns.
        var asker = Probe.On("Asker", setup: p => p.onUpdate = _ => SceneManager.LoadScene("TestMenu"));
        asker.onLate = _ => Assert.NotNull(SceneObject.Find("ArenaThing")); // still the old scene
        Engine.Frame(Dt);
        Assert.Null(SceneObject.Find("ArenaThing"));
        Assert.NotNull(SceneObject.Find("MenuThing"));
        // The variable still refers to the probe used above, so this holds only because the ==
        // comparison counts a destroyed object as null. Assert.Null would look at the bare
        // reference.
        Assert.True(asker == null);
    }

    [Fact]
    public void A_background_load_reports_progress_then_loads_and_notifies()
    {
        SceneManager.LoadScene("TestArena");
        var op = SceneManager.LoadSceneAsync("TestMenu")!;
        bool notified = false;
        // Becomes true only if, at the moment of the callback, the operation already counts as
        // done and the new scene's objects can be found.
        op.completed += o => notified = o.isDone && SceneObject.Find("MenuThing") is not null;
        var progress = new List<float>();
        // Set before the first frame runs, so the load cannot finish by itself however many frames
        // pass.
        op.allowSceneActivation = false;
        for (int i = 0; i < 10; i++) { Engine.Frame(Dt); progress.Add(op.progress); }
        Assert.False(op.isDone);
        Assert.Equal(0.9f, progress[^1], 4);             // held just short of done
        // Pairs each value with the one after it: progress may stand still but not fall back.
        Assert.True(progress.Zip(progress.Skip(1)).All(p => p.Second >= p.First));
        Assert.True(progress[0] > 0f && progress[0] < 0.9f);
        Assert.NotNull(SceneObject.Find("ArenaThing"));

        // Once activation is allowed, a single frame completes the load, swaps the scenes and
        // notifies.
        op.allowSceneActivation = true;
        Engine.Frame(Dt);
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.True(notified);
        Assert.Equal("TestMenu", loaded[^1]);
        Assert.Null(SceneObject.Find("ArenaThing"));
    }

    [Fact]
    public void A_background_load_runs_the_scenes_load_steps_one_a_frame_and_its_progress_counts_them()
    {
        SceneManager.LoadScene("TestArena");
        var ran = new List<(int step, int frame)>();
        SceneManager.Register("TestLevel", _ => Probe.On("LevelThing"));
        for (int k = 0; k < 5; k++)
        {
            // The lambda needs its own copy: a for loop has one k shared by its closures, and by
            // the time the steps run it would be 5 for each of them.
            int step = k;
            SceneManager.AddLoadStep("TestLevel", () =>
            {
                ran.Add((step, Time.frameCount));
                // Throws after the step is recorded. The error is logged, steps 3 and 4 still run
                // and the scene still loads.
                if (step == 2) throw new InvalidOperationException("no such clip");
            });
        }
        var op = SceneManager.LoadSceneAsync("TestLevel")!;
        var bar = new List<float>();
        // Progress up to 0.9 covers the load steps, so dividing by 0.9 gives a full bar: one step
        // of five is 0.18 / 0.9 = 0.2. The last frame also finishes the load, and 1 / 0.9 is about
        // 1.11, hence the clamp.
        for (int i = 0; i < 5; i++) { Engine.Frame(Dt); bar.Add(Math.Clamp(op.progress / 0.9f, 0f, 1f)); }
        // Expects (0,1), (1,2) up to (4,5): one step a frame, starting in the first frame after
        // the request.
        Assert.Equal(Enumerable.Range(0, 5).Select(k => (k, k + 1)), ran);
        Assert.Equal([0.2f, 0.4f, 0.6f, 0.8f, 1f], bar.Select(b => MathF.Round(b, 4)));
        Assert.True(op.isDone);
        Assert.NotNull(SceneObject.Find("LevelThing"));
        Assert.Null(SceneObject.Find("ArenaThing"));
        Assert.True(Log.Contains("A load step of scene 'TestLevel' failed", LogLevel.Error));
        var e = RunEvents.OfType("sceneLoaded")[^1];
        Assert.Equal(("TestLevel", "true"), (e["scene"], e["background"]));
    }

    [Fact]
    public void An_unknown_scene_is_refused_with_an_error_and_the_current_scene_stays()
    {
        SceneManager.LoadScene("TestArena");
        SceneManager.LoadScene("NoSuchScene");
        Assert.Null(SceneManager.LoadSceneAsync("NoSuchScene"));
        // One error for each refused call, the direct and the background one; neither throws.
        Assert.Equal(2, Log.Count(LogLevel.Error));
        Assert.True(Log.Contains("NoSuchScene"));
        Assert.Equal("TestArena", SceneManager.GetActiveScene().name);
        Assert.NotNull(SceneObject.Find("ArenaThing"));
    }

    [Fact]
    public void A_scene_that_fails_to_build_is_logged_and_what_it_built_stays_usable()
    {
        // The probe exists before the exception, and a failed build is not rolled back, so it must
        // go on to get its updates.
        SceneManager.Register("Broken", _ => { Probe.On("Half"); throw new InvalidOperationException("bad content"); });
        SceneManager.LoadScene("Broken");
        Assert.True(Log.Contains("bad content", LogLevel.Error));
        Assert.NotNull(SceneObject.Find("Half"));
        Frames(1);
        Assert.Contains("Half.Update", Probe.Calls);
    }

    [Fact]
    public void An_object_destroyed_while_its_scene_wakes_goes_before_the_scene_is_announced()
    {
        // Starts as true so that a listener that was never called fails the first assertion.
        bool seenByListener = true;
        SceneManager.Register("WithCopy", _ => Probe.On("Copy", setup: p => p.onAwake = self => EngineObject.Destroy(self.sceneObject)));
        SceneManager.sceneLoaded += Check;
        void Check(Scene s, LoadSceneMode m) => seenByListener = SceneObject.Find("Copy") is not null;
        try
        {
            SceneManager.LoadScene("WithCopy");          // outside a frame
            Assert.False(seenByListener);
            // Covers the deferred path as well, where the load runs at the end of the frame rather
            // than inside the call.
            Probe.On("Loader", setup: p => p.onUpdate = _ => SceneManager.LoadScene("WithCopy"));
            Engine.Frame(Dt);                          // inside one
            Assert.False(seenByListener);
            Frames(2);
            Assert.DoesNotContain("Copy.Start", Probe.Calls);
        }
        finally { SceneManager.sceneLoaded -= Check; }
    }

    [Fact]
    public void A_template_is_built_whole_placed_and_only_then_awakened()
    {
        Vector3 seenPos = default;
        Probe? seenChild = null;
        // The builder runs again for each Instantiate and gets the parent to build under; it
        // returns the root of what it made.
        var template = new Template("Fighter", parent =>
        {
            var root = new SceneObject("Fighter", parent);
            root.AddComponent(new Probe
            {
                label = "Root",
                onAwake = self => { seenPos = self.transform.position; seenChild = self.transform.GetChild(0).GetComponent<Probe>(); },
            });
            var arm = new SceneObject("Arm", root.transform);
            arm.transform.localPosition = new Vector3(0.5f, 0, 0);
            arm.AddComponent(new Probe { label = "Arm" });
            var spare = new SceneObject("Spare", root.transform, active: false);
            spare.AddComponent(new Probe { label = "Spare" });
            return root;
        });

        var rot = Quat.Euler(0, 90, 0);
        var made = EngineObject.Instantiate(template, new Vector3(1, 2, 3), rot);
        // The root wakes and is enabled before its child. Spare is missing because it was built
        // inactive.
        Assert.Equal(["Root.Awake", "Root.OnEnable", "Arm.Awake", "Arm.OnEnable"], Probe.Calls);
        // The position was read inside Awake, so the placing must come before the waking; likewise
        // the child had to exist by then.
        Assert.Equal(new Vector3(1, 2, 3), seenPos);
        Assert.NotNull(seenChild);
        Assert.Equal("Arm", seenChild!.label);
        var arm = made.transform.Find("Arm")!;
        // A 90° turn about Y takes +X to -Z, so the local offset (0.5, 0, 0) becomes (0, 0, -0.5),
        // and (1, 2, 3) plus that is (1, 2, 2.5).
        Assert.True(Vector3.Distance(new Vector3(1, 2, 2.5f), arm.position) < 1e-4f);

        var holder = new SceneObject("Holder");
        var second = EngineObject.Instantiate(template, holder.transform);
        Assert.Same(holder.transform, second.transform.parent);
        // Two copies with two active probes each make four.
        Assert.Equal(4, Probe.Calls.Count(c => c.EndsWith(".Awake")));
        Assert.DoesNotContain("Spare.Awake", Probe.Calls);
    }
}
