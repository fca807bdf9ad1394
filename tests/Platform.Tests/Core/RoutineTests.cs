/*
 * Checks how coroutines and delayed calls are scheduled against the frame loop: when each kind of
 * wait resumes, how routines nest, stop, fail and reuse their records, and how Invoke calls keep
 * time. A test starts work on a component, steps frames with Frames or Engine.Frame, and compares
 * what was recorded with expected frames, times or counts. Mark is the usual recorder, writing its
 * label and the current frame to trace. Frame numbers count on through a test, so adding or
 * removing a frame step shifts the later expectations in it.
 */
namespace Tumbleyard.Platform.Tests.Core;

using System.Collections;
using Tumbleyard.Platform.Core;

public class RoutineTests : EngineTest
{
    readonly List<string> trace = new();

    /// <summary>
    /// Records only after a wait has ended, so a start alone leaves trace untouched unless the wait
    /// passes at once. The same wait object is yielded on each pass; the tests here repeat only
    /// with null.
    /// </summary>
    IEnumerator Mark(string what, object? wait, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            yield return wait;
            trace.Add($"{what}@{Time.frameCount}");
        }
    }

    [Fact]
    public void A_routine_runs_to_its_first_yield_at_once_and_resumes_once_per_frame_from_the_next()
    {
        var p = Probe.On("A");
        Engine.Frame(Dt);
        // Starting inside Update of frame 2 uses up the first yield in that frame, so the two
        // passes land on 3 and 4, and frame 5 adds nothing.
        p.onUpdate = self => { if (Time.frameCount == 2) self.StartCoroutine(Mark("next", null, 2)); };
        Frames(4);
        Assert.Equal(["next@3", "next@4"], trace);
    }

    [Fact]
    public void Scaled_waits_count_game_time_and_real_waits_count_real_time()
    {
        var p = Probe.On("A");
        p.StartCoroutine(Mark("scaled", new WaitForSeconds(0.5f)));
        p.StartCoroutine(Mark("real", new WaitForSecondsRealtime(0.5f)));
        Time.timeScale = 0.5f;
        // 29 frames are 29/60 = 0.483 s of real time, just short of the wait.
        Frames(29);
        Assert.Empty(trace);
        Frames(2);
        Assert.Equal(["real@30"], trace); // real time reaches 0.5 s at frame 30, game time only 0.25 s
        // This stops at frame 59, which at half speed is 0.492 s of game time; frame 60 makes it
        // 0.5 s.
        Frames(28);
        Assert.DoesNotContain(trace, t => t.StartsWith("scaled"));
        Frames(2);
        Assert.Contains("scaled@60", trace);
    }

    [Fact]
    public void A_zero_wait_still_yields_to_the_next_frame()
    {
        var p = Probe.On("A");
        Engine.Frame(Dt);
        // A zero wait is already over when it is yielded, yet it must not resume inside frame 2: a
        // loop over such waits would never let the frame end.
        p.onUpdate = self => { if (Time.frameCount == 2) self.StartCoroutine(Mark("zero", new WaitForSeconds(0f))); };
        Frames(3);
        Assert.Equal(["zero@3"], trace);
    }

    [Fact]
    public void End_of_frame_waits_resume_after_late_updates_of_the_same_frame()
    {
        var p = Probe.On("A");
        IEnumerator Eof() { yield return WaitForEndOfFrame.Instance; Probe.Calls.Add("eof"); }
        Engine.Frame(Dt);
        // Drops what was recorded up to the end of frame 1, so that only the calls of frame 2 are
        // compared.
        Probe.Calls.Clear();
        p.onUpdate = self => { if (Time.frameCount == 2) self.StartCoroutine(Eof()); };
        var calls = CallsDuring(() => Engine.Frame(Dt));
        Assert.Equal(["A.Update", "A.LateUpdate", "eof"], calls);
    }

    [Fact]
    public void Fixed_step_waits_resume_after_each_step()
    {
        var p = Probe.On("A");
        int resumed = 0;
        var stepsSeen = new List<int>();
        IEnumerator EveryStep() { while (true) { yield return WaitForFixedUpdate.Instance; resumed++; stepsSeen.Add(Time.fixedStepCount); } }
        p.StartCoroutine(EveryStep());
        Frames(60);
        Assert.Equal(Time.fixedStepCount, resumed);
        // Seeing 1, 2, 3 and so on shows one resume for each step, coming after the step count has
        // gone up, with no step skipped or seen twice.
        Assert.Equal(Enumerable.Range(1, resumed), stepsSeen);
        Time.timeScale = 0f;
        Frames(10);
        Assert.Equal(Time.fixedStepCount, resumed);
    }

    [Fact]
    public void Until_waits_check_once_per_frame_and_pass_at_once_when_already_true()
    {
        var p = Probe.On("A");
        bool open = false;
        int checks = 0;
        // The condition is tested during StartCoroutine itself. False there is the first of the
        // six checks; true there lets the routine carry on within the call, hence already@0.
        p.StartCoroutine(Mark("until", new WaitUntil(() => { checks++; return open; })));
        p.StartCoroutine(Mark("already", new WaitUntil(() => true)));
        Assert.Equal(["already@0"], trace);
        Frames(5);
        Assert.Equal(6, checks); // once at the start, once per frame
        open = true;
        Engine.Frame(Dt);
        Assert.Equal("until@6", trace[^1]);

        bool hold = true;
        // Started at frame 6: the condition holds through 7 and 8 and is released before 9.
        p.StartCoroutine(Mark("while", new WaitWhile(() => hold)));
        Frames(2);
        hold = false;
        Engine.Frame(Dt);
        Assert.Equal("while@9", trace[^1]);
    }

    [Fact]
    public void Nested_routines_run_inside_and_a_routine_can_wait_for_another()
    {
        var p = Probe.On("A");
        IEnumerator Inner() { trace.Add("inner-a"); yield return null; trace.Add("inner-b"); }
        // Yielding an enumerator runs it inside the outer routine: Inner starts without waiting
        // for a frame, and Outer goes on in the same frame in which Inner ends.
        IEnumerator Outer() { trace.Add("outer-a"); yield return Inner(); trace.Add("outer-b"); }
        p.StartCoroutine(Outer());
        Assert.Equal(["outer-a", "inner-a"], trace);
        Engine.Frame(Dt);
        Assert.Equal(["outer-a", "inner-a", "inner-b", "outer-b"], trace);

        trace.Clear();
        var slow = p.StartCoroutine(Mark("slow", new WaitForSeconds(0.1f)));
        IEnumerator Waiter() { yield return slow; trace.Add($"after@{Time.frameCount}"); }
        p.StartCoroutine(Waiter());
        Frames(10);
        Assert.Equal(2, trace.Count);
        Assert.Equal("slow", trace[0].Split('@')[0]);
        Assert.StartsWith("after", trace[1]);
        // The waiter may resume in the frame where slow ends or in the one after it; both are
        // accepted, an earlier frame is not.
        Assert.InRange(int.Parse(trace[1].Split('@')[1]) - int.Parse(trace[0].Split('@')[1]), 0, 1);
        Assert.True(slow.IsDone);
    }

    [Fact]
    public void A_restarted_routine_reuses_its_ended_record_without_allocating_and_runs_like_a_new_start()
    {
        var p = Probe.On("A");
        var first = p.StartCoroutine(Mark("a", null, 5));
        Frames(1);
        // Ends the routine after the first of its five passes. RestartCoroutine hands back the
        // same record only for a routine that is over.
        p.StopCoroutine(first);
        var other = p.StartCoroutine(Mark("b", null, 2));
        // Built before the measurement, because the enumerator is itself an allocation and only
        // the restart is being measured.
        var again = Mark("a2", null, 2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var reused = p.RestartCoroutine(first, again);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Same(first, reused);
        Assert.Equal(0, allocated);
        Assert.False(reused.IsDone);
        Frames(2);
        // it runs from its start, after the routine started before it
        Assert.Equal(["a@1", "b@2", "a2@2", "b@3", "a2@3"], trace);
        Assert.True(reused.IsDone);

        // a record still running is left alone: a new one starts beside it
        var running = p.StartCoroutine(Mark("c", null, 3));
        var beside = p.RestartCoroutine(running, Mark("d", null, 1));
        Assert.NotSame(running, beside);
        trace.Clear();
        Frames(1);
        Assert.Equal(["c@4", "d@4"], trace);
    }

    [Fact]
    public void An_ended_record_runs_again_from_inside_a_routine_but_not_while_it_awaits_its_turn_or_is_the_one_running()
    {
        var p = Probe.On("A");
        var b = p.StartCoroutine(Mark("b", null, 1));
        Frames(1);
        Coroutine? again = null;
        // b ended in frame 1 and Taker resumes in frame 2, so b2, started there, is first resumed
        // in frame 3.
        IEnumerator Taker() { yield return null; again = p.RestartCoroutine(b, Mark("b2", null, 2)); }
        p.StartCoroutine(Taker());
        Frames(3);
        Assert.Same(b, again);
        Assert.Equal(["b@1", "b2@3", "b2@4"], trace);

        // x and y are resumed in the same turn; x stops y and asks for y's record again before y's turn has come: a new
        // record starts, and it is not resumed a second time in the frame it began
        trace.Clear();
        Coroutine? y = null, y2 = null;
        // y is read only when X resumes in frame 5, after it has been assigned below. X has to be
        // started before y, or y would have had its turn already when X stops it.
        IEnumerator X() { yield return null; p.StopCoroutine(y); y2 = p.RestartCoroutine(y, Mark("y2", null, 2)); }
        p.StartCoroutine(X());
        y = p.StartCoroutine(Mark("y", null, 3));
        Frames(3);
        Assert.Equal(["y2@6", "y2@7"], trace);
        Assert.NotSame(y, y2);

        // a routine that stops itself and asks for its own record again gets a new one; its own last wait does not
        // become the new routine's
        trace.Clear();
        Coroutine? self = null, next = null;
        IEnumerator Self()
        {
            yield return null;
            p.StopCoroutine(self);
            next = p.RestartCoroutine(self, Mark("next", null, 1));
            // Yielded by a routine that has already been stopped. If this wait were stored on the
            // record of next, next would sleep for a second and miss frame 9.
            yield return new WaitForSeconds(1f);
            trace.Add("self went on");
        }
        self = p.StartCoroutine(Self());
        Frames(2);
        Assert.Equal(["next@9"], trace);
        Assert.NotSame(self, next);
    }

    [Fact]
    public void Routines_stop_with_their_object_or_component_and_when_asked_but_not_when_disabled()
    {
        var p = Probe.On("A");
        int ticks = 0;
        // Counts before it yields, so a start adds one by itself and each later frame one more: 1
        // + 3 = 4 below.
        IEnumerator Tick() { while (true) { ticks++; yield return null; } }

        p.StartCoroutine(Tick());
        p.enabled = false;
        Frames(3);
        Assert.Equal(4, ticks);               // a disabled component's routine goes on

        p.sceneObject.SetActive(false);
        p.sceneObject.SetActive(true);
        Frames(3);
        Assert.Equal(4, ticks);               // deactivation stopped it, and it does not come back

        var r = p.StartCoroutine(Tick());
        Engine.Frame(Dt);
        p.StopCoroutine(r);
        Frames(3);
        Assert.Equal(6, ticks);
        Assert.True(r.IsDone);

        // The two starts take the count from 6 to 8 at once, and stopping them must leave it
        // there.
        p.StartCoroutine(Tick());
        p.StartCoroutine(Tick());
        p.StopAllCoroutines();
        Frames(2);
        Assert.Equal(8, ticks);

        p.StartCoroutine(Tick());
        EngineObject.Destroy(p);
        Frames(3);
        Assert.Equal(9, ticks);
        // Stopped routines must also leave the engine's count, not merely cease to tick.
        Assert.Equal(0, Engine.RoutineCount);
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object_and_a_failing_one_is_logged_and_dropped()
    {
        var p = Probe.On("A", active: false);
        // A refused start still returns a record, already done, so a caller can read IsDone
        // without a null check.
        var r = p.StartCoroutine(Mark("x", null));
        Assert.True(r.IsDone);
        Assert.True(Log.Contains("inactive", LogLevel.Error));

        p.sceneObject.SetActive(true);
        IEnumerator Fails() { yield return null; throw new InvalidOperationException("routine broke"); }
        p.StartCoroutine(Fails());
        // Started after the failing routine, so its three passes show that the exception in frame
        // 1 did not cost the routines behind it their turn.
        p.StartCoroutine(Mark("ok", null, 3));
        Frames(3);
        Assert.True(Log.Contains("routine broke", LogLevel.Error));
        Assert.Equal(3, trace.Count);
        Assert.Equal(0, Engine.RoutineCount);
    }

    [Fact]
    public void Delayed_calls_fire_once_and_repeating_calls_keep_their_rate_in_scaled_time()
    {
        var p = Probe.On("A");
        var once = new List<float>();
        var repeat = new List<float>();
        p.Invoke(() => once.Add(Time.time), 0.25f);
        p.InvokeRepeating(() => repeat.Add(Time.time), 0.1f, 0.2f);
        Assert.True(p.IsInvoking());
        Frames(60);
        Assert.Single(once);
        Assert.InRange(once[0], 0.25f, 0.25f + Dt);
        Assert.Equal(5, repeat.Count); // 0.1, 0.3, 0.5, 0.7, 0.9
        // Call i is due at 0.1 + 0.2 * i and may come up to a frame late. Lateness must not add
        // up: the fifth call still has to land within a frame of 0.9 s. The extra 1e-4 takes up
        // float rounding.
        for (int i = 0; i < repeat.Count; i++) Assert.InRange(repeat[i], 0.1f + 0.2f * i, 0.1f + 0.2f * i + Dt + 1e-4f);

        Time.timeScale = 0f;
        Frames(60);
        Assert.Equal(5, repeat.Count);
        Time.timeScale = 1f;

        p.CancelInvoke();
        // Half a second has room for at least two more calls at the 0.2 s rate, had the cancel
        // failed.
        Frames(30);
        Assert.Equal(5, repeat.Count);
        Assert.False(p.IsInvoking());
    }

    [Fact]
    public void A_call_asked_for_by_a_due_call_that_cancelled_another_due_call_waits_for_its_own_time()
    {
        var n = new SceneObject("N").AddComponent<Named>();
        var p = Probe.On("A");
        var fired = new List<int>();
        // both are due in the first frame: the first cancels the second and asks for a call half a second later
        p.Invoke(() => { n.CancelInvoke("Ping"); p.Invoke(() => fired.Add(Time.frameCount), 0.5f); }, 0f);
        n.Invoke("Ping", 0f);
        // Both calls fall due in this one pass. Ping must not run, and the new call must not fire
        // in its place: it is due 30 frames on, around frame 31.
        Frames(1);
        Assert.Equal(0, n.pings);
        Assert.Empty(fired);
        Frames(40);
        Assert.Single(fired);
        Assert.InRange(fired[0], 31, 32);
    }

    /// <summary>
    /// Ping is private and is reached only by its name as a string, so renaming it breaks the tests
    /// at run time, not at compile time.
    /// </summary>
    sealed class Named : Component
    {
        public int pings;
        void Ping() => pings++;
    }

    [Fact]
    public void Calls_by_name_can_be_cancelled_by_name_and_stop_with_the_component()
    {
        var n = new SceneObject("N").AddComponent<Named>();
        n.InvokeRepeating("Ping", 0f, 0.1f);
        n.Invoke("Ping", 0.05f);
        Assert.True(n.IsInvoking("Ping"));
        // Six frames cover 0.1 s: the repeating call is due at 0 and 0.1 and the single one at
        // 0.05, which makes three.
        Frames(6);
        int afterTenth = n.pings;
        Assert.True(afterTenth >= 3);
        n.CancelInvoke("Ping");
        Frames(12);
        Assert.Equal(afterTenth, n.pings);

        // An unknown name is logged and not thrown, so the test runs on past this call.
        n.Invoke("NoSuchMethod", 0f);
        Assert.True(Log.Contains("NoSuchMethod", LogLevel.Error));

        n.InvokeRepeating("Ping", 0f, 0.1f);
        Engine.Frame(Dt);
        EngineObject.Destroy(n);
        int before = n.pings;
        Frames(30);
        Assert.Equal(before, n.pings);
    }
}
