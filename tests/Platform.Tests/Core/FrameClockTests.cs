namespace Tumbleyard.Platform.Tests.Core;

using System.Collections;
using Tumbleyard.Platform.Core;

public class FrameClockTests : EngineTest
{
    readonly IPhysicsStepper? previousPhysics = Engine.Physics;
    readonly FakePhysics physics = new();

    public FrameClockTests() => Engine.Physics = physics;

    public override void Dispose()
    {
        Engine.Physics = previousPhysics;
        base.Dispose();
    }

    [Fact]
    public void Ten_seconds_of_sixtieth_frames_make_a_thousand_hundredth_steps()
    {
        Frames(600);
        Assert.Equal(1000, Time.fixedStepCount);
        Assert.Equal(1000, physics.steps);
        Assert.All(physics.stepLengths, l => Assert.Equal(0.01f, l));
        Assert.Equal(10.0, Time.timeAsDouble, 3);
        Assert.Equal(10.0, Time.unscaledTimeAsDouble, 3);
        Assert.Equal(600, Time.frameCount);
    }

    [Theory]
    [InlineData(1.0f, 33)]       // a long stall is capped at 0.3333333 s
    [InlineData(0.3333333f, 33)]
    [InlineData(0.05f, 5)]
    public void A_frame_steps_its_capped_time(float real, int steps)
    {
        Engine.Frame(real);
        Assert.Equal(steps, Time.fixedStepCount);
        Assert.Equal(MathF.Min(real, 0.3333333f), Time.deltaTime, 5);
        Assert.Equal(real, Time.unscaledDeltaTime);
    }

    [Fact]
    public void Slow_motion_divides_the_three_values_and_keeps_the_step_rate_of_real_time()
    {
        const float factor = 4f;
        Time.timeScale /= factor;
        Time.fixedDeltaTime /= factor;
        Time.maximumDeltaTime /= factor;

        Frames(60);
        Assert.InRange(Time.fixedStepCount, 99, 101); // still a hundred steps a real second
        Assert.All(physics.stepLengths, l => Assert.Equal(0.0025f, l, 6));
        Assert.Equal(0.25, Time.timeAsDouble, 3);      // game time runs at a quarter

        int before = Time.fixedStepCount;
        Engine.Frame(1f);                            // the cap is divided too
        Assert.Equal(0.3333333f / factor * (1f / factor), Time.deltaTime, 5);
        Assert.Equal(8, Time.fixedStepCount - before);
    }

    [Theory]
    [InlineData(true)]   // slowed by a fixed step (a hit), with game time of the frame still to step
    [InlineData(false)]  // slowed in an update, between frames
    public void A_change_of_time_scale_never_makes_one_frame_take_many_steps(bool inStep)
    {
        const float factor = 10f;
        void Slow()
        {
            Time.timeScale /= factor;
            Time.fixedDeltaTime /= factor;
            Time.maximumDeltaTime /= factor;
        }
        bool slowed = false;
        Probe.On("Hit", setup: p =>
        {
            if (inStep) p.onFixed = _ => { if (!slowed && Time.fixedStepCount == 3) { slowed = true; Slow(); } };
            else p.onUpdate = _ => { if (!slowed && Time.frameCount == 2) { slowed = true; Slow(); } };
        });
        var perFrame = new List<int>();
        for (int i = 0; i < 120; i++)
        {
            int before = Time.fixedStepCount;
            Engine.Frame(Dt);
            perFrame.Add(Time.fixedStepCount - before);
        }
        Assert.True(slowed);
        Assert.All(perFrame, n => Assert.InRange(n, 0, 2)); // a sixtieth of a second holds at most two steps, slowed or not
        Assert.InRange(perFrame.Sum(), 198, 202);           // a hundred steps a real second throughout

        // and back to full speed: the steps the slowed frames left over do not come due at once either
        Time.timeScale *= factor;
        Time.fixedDeltaTime *= factor;
        Time.maximumDeltaTime *= factor;
        for (int i = 0; i < 10; i++)
        {
            int before = Time.fixedStepCount;
            Engine.Frame(Dt);
            Assert.InRange(Time.fixedStepCount - before, 1, 2);
        }
    }

    /// <summary>
    /// Slow motion begun inside a step (as a hit's contact does, once the step is done) with a wait of 0.02 s of game time
    /// at a quarter speed: 0.08 s of real time from that step, give or take a frame, whichever step of its frame it was.
    /// A delayed call begun there likewise.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void A_wait_begun_inside_a_step_at_a_quarter_speed_lasts_four_times_its_game_time_in_real_time(int step)
    {
        const float factor = 4f, wait = 0.02f;
        double startedReal = -1, resumedReal = -1, invokedReal = -1;
        var probe = Probe.On("Hit");
        IEnumerator Slowed()
        {
            Time.timeScale /= factor;
            Time.fixedDeltaTime /= factor;
            Time.maximumDeltaTime /= factor;
            startedReal = Time.fixedUnscaledTime;
            probe.Invoke(() => invokedReal = Time.unscaledTimeAsDouble, wait);
            yield return new WaitForSeconds(wait);
            resumedReal = Time.unscaledTimeAsDouble;
        }
        IEnumerator AfterStep()
        {
            while (Time.fixedStepCount < step) yield return new WaitForFixedUpdate();
            probe.StartCoroutine(Slowed());
        }
        probe.StartCoroutine(AfterStep());
        for (int i = 0; i < 30 && (resumedReal < 0 || invokedReal < 0); i++) Engine.Frame(Dt);
        Assert.True(resumedReal > 0 && invokedReal > 0, "the wait never ended");
        Assert.InRange(resumedReal - startedReal, wait * factor - Dt, wait * factor + Dt);
        Assert.InRange(invokedReal - startedReal, wait * factor - Dt, wait * factor + Dt);
    }

    [Fact]
    public void Time_scale_zero_stops_steps_scaled_waits_and_delayed_calls_but_not_real_time_waits()
    {
        var p = Probe.On("A");
        bool scaled = false, real = false, invoked = false;
        IEnumerator Scaled() { yield return new WaitForSeconds(0.1f); scaled = true; }
        IEnumerator Real() { yield return new WaitForSecondsRealtime(0.1f); real = true; }
        p.StartCoroutine(Scaled());
        p.StartCoroutine(Real());
        p.Invoke(() => invoked = true, 0.1f);
        Time.timeScale = 0f;
        int steps = Time.fixedStepCount;
        float t = Time.time;

        Frames(30);
        Assert.Equal(steps, Time.fixedStepCount);
        Assert.Equal(t, Time.time);
        Assert.Equal(0f, Time.deltaTime);
        Assert.DoesNotContain("A.FixedUpdate", Probe.Calls);
        Assert.Contains("A.Update", Probe.Calls);  // frames still run
        Assert.True(real);
        Assert.False(scaled);
        Assert.False(invoked);

        Time.timeScale = 1f;
        Frames(7);
        Assert.True(scaled);
        Assert.True(invoked);
    }

    [Fact]
    public void A_scene_load_resets_scale_step_and_cap()
    {
        SceneManager.Register("ClockTestScene", _ => { });
        Time.timeScale = 0.2f;
        Time.fixedDeltaTime = 0.002f;
        Time.maximumDeltaTime = 0.06f;
        SceneManager.LoadScene("ClockTestScene");
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0.01f, Time.fixedDeltaTime);
        Assert.Equal(0.3333333f, Time.maximumDeltaTime);

        Time.timeScale = 0f;                              // a load asked for inside a frame
        Probe.On("Loader", setup: p => p.onUpdate = _ => SceneManager.LoadScene("ClockTestScene"));
        Engine.Frame(Dt);
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// Clocks taken as a scene load begins and put back before the same load later (a round and its replay): the frames
    /// that follow step exactly as they did, whatever the time scale at either moment (a replay chosen in slow motion).
    /// </summary>
    [Theory]
    [InlineData(1f, 0.25f)]
    [InlineData(0.25f, 1f)]
    [InlineData(0.5f, 0.5f)]
    public void Clocks_put_back_step_as_they_did_whatever_the_time_scale_when_they_are_put_back(float takenAt, float putBackAt)
    {
        SceneManager.Register("ClockTestScene", _ => { });
        (List<int> steps, double fixedTime) Play()
        {
            SceneManager.LoadScene("ClockTestScene");
            var steps = new List<int>();
            for (int i = 0; i < 12; i++)
            {
                int before = Time.fixedStepCount;
                Engine.Frame(Dt);
                steps.Add(Time.fixedStepCount - before);
            }
            return (steps, Time.fixedTimeValue);
        }
        Time.timeScale = takenAt;
        Frames(5); // game time left over for the next step, gathered at that scale
        var clocks = RoundClocks.Now();
        var first = Play();

        Frames(31);
        Time.timeScale = putBackAt;
        clocks.Restore();
        var again = Play();
        Assert.Equal(first.steps, again.steps);
        Assert.Equal(first.fixedTime, again.fixedTime);
    }

    [Fact]
    public void Inside_a_step_the_clock_reads_the_step()
    {
        float fixedDelta = -1, frameDelta = -1;
        bool inStep = false;
        Probe.On("A", setup: p =>
        {
            p.onFixed = _ => { fixedDelta = Time.deltaTime; inStep = Time.inFixedTimeStep; };
            p.onUpdate = _ => frameDelta = Time.deltaTime;
        });
        Time.timeScale = 0.5f;
        Engine.Frame(0.05f);
        Assert.Equal(0.01f, fixedDelta);
        Assert.True(inStep);
        Assert.Equal(0.025f, frameDelta, 6);
        Assert.False(Time.inFixedTimeStep);
    }

    [Fact]
    public void A_step_runs_fixed_updates_then_physics_then_its_callbacks_then_the_routines_waiting_for_it()
    {
        var p = Probe.On("A");
        IEnumerator AfterStep() { yield return new WaitForFixedUpdate(); Probe.Calls.Add("routine"); }
        p.onFixed = self => { if (Time.fixedStepCount == 0) self.StartCoroutine(AfterStep()); };
        Engine.Frame(0.01f);
        Assert.Equal(["A.Start", "A.FixedUpdate", "Physics.Step", "Physics.Callbacks", "routine", "A.Update", "A.LateUpdate"],
            Probe.Calls.Skip(2));
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void Bad_clock_settings_are_refused_with_a_warning(float bad)
    {
        Time.timeScale = bad;
        Time.fixedDeltaTime = bad;
        Time.maximumDeltaTime = bad;
        Time.fixedDeltaTime = 0f;
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0.01f, Time.fixedDeltaTime);
        Assert.Equal(0.3333333f, Time.maximumDeltaTime);
        Assert.Equal(4, Log.Count(LogLevel.Warning));
        Engine.Frame(bad);                                // a broken frame time counts as none
        Assert.Equal(0, Time.fixedStepCount);
    }
}
