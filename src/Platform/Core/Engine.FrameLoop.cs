namespace Tumbleyard.Platform.Core;

using Tumbleyard.Platform.Replay;

// One frame: clocks, input, fixed steps, starts and updates, late updates, drawing, end of frame.
public static partial class Engine
{
    /// <summary>Raised once the frame's game work is done, before a scene load it asked for (round recording and replays).</summary>
    internal static event Action? FrameEnding;

    /// <summary>Runs one frame that took <paramref name="realDelta"/> seconds of real time.</summary>
    public static void Frame(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        // while a round is shown again, every frame is the round's next one, with the length it had
        if (ReplaySession.active is { } replay && replay.TakeFrame(out float recorded)) realDelta = recorded;
        InFrame = true;
        try
        {
            // 1. clocks
            Time.frameCount++;
            Time.frameUnscaledDelta = realDelta;
            Time.unscaledTimeValue += realDelta;
            float capped = Math.Min(realDelta, Time.maximumDeltaTime);
            float delta = Time.gameTimeHeld ? 0f : capped * Time.timeScale;
            Time.frameDelta = delta;

            // 2. input
            Host?.SampleInput();
            BeforeFrame?.Invoke();

            // 3. fixed steps (each runs the starts that are due first)
            LastFrameFixedSteps = 0;
            if (Time.timeScale > 0f && !Time.gameTimeHeld)
            {
                RescaleAccumulator();
                accumulator += delta;
                float fdt = Time.fixedDeltaTime;
                // Guard against a spiral: never more steps than the capped frame allows.
                while (accumulator >= fdt - 1e-7)
                {
                    accumulator -= fdt;
                    FixedStep(fdt);
                    if (Time.timeScale <= 0f) break;
                    RescaleAccumulator();
                    fdt = Time.fixedDeltaTime;
                }
            }
            Time.frameTime += delta;

            // 4. starts, updates, routines, delayed calls
            RunPendingStarts();
            Run(updateList, static c => c.Update());
            Routines.Resume(WaitKind.NextFrame);
            Invokes.Run();
            RunTimedDestroys();

            // 5. late updates, drawing, end of frame, destruction, scene load
            Run(lateList, static c => c.LateUpdate());
            Host?.Draw();
            Routines.Resume(WaitKind.EndOfFrame);
            Host?.EndOfFrame();
            FlushDestroyed();
            FrameEnding?.Invoke();
            SceneManager.TickAsync();
            SceneManager.RunPendingLoad();
            FlushDestroyed();
        }
        finally { InFrame = false; }
    }

    /// <summary>
    /// Slow motion that starts inside a step divides the fixed step but would leave the frame's remaining game time as it
    /// was gathered at full speed: the rest of that frame would run ten times the steps. The time left over is what the
    /// frame still owes at the old scale; at the new scale the same stretch of real time is worth proportionally more or
    /// less, so the step rate stays that of real time across the change.
    /// </summary>
    static void RescaleAccumulator()
    {
        float s = Time.timeScale;
        if (s <= 0f || s == accumulatorScale) return;
        accumulator *= s / accumulatorScale;
        accumulatorScale = s;
    }

    static void FixedStep(float fdt)
    {
        Time.inFixedStep = true;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            // A component enabled during an earlier step of this frame starts and takes part in this one.
            RunPendingStarts();
            Run(fixedList, static c => c.FixedUpdate());
            var ph = Physics;
            double physicsMs = 0;
            if (ph is not null)
            {
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                ph.SyncTransforms();
                ph.Step(fdt);
                physicsMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                LastPhysicsStepMs = physicsMs;
            }
            Time.fixedTimeValue += fdt;
            Time.fixedUnscaledTimeValue += fdt / Math.Max(Time.timeScale, 1e-6f);
            Time.fixedStepCount++;
            LastFrameFixedSteps++;
            ph?.DispatchCallbacks();
            Routines.Resume(WaitKind.FixedStep);
            FixedStepTimed?.Invoke(System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds, physicsMs);
        }
        finally { Time.inFixedStep = false; }
    }

    static void Run(BehaviourList list, Action<Component> call)
    {
        list.iterating++;
        try
        {
            int n = list.items.Count;
            for (int i = 0; i < n; i++)
            {
                var c = list.items[i];
                if (c is null || !c.started || !c.enabledCalled) continue;
                try { call(c); }
                catch (Exception e) { Log.Error($"{c.GetType().Name} on '{c.name}' threw: {e}"); }
            }
        }
        finally
        {
            list.iterating--;
            list.CompactIfIdle();
        }
    }

    static void RunPendingStarts()
    {
        while (pendingStarts.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(pendingStarts);
            pendingStarts.Clear();
            foreach (var c in startBatch)
            {
                c.startQueued = false;
                if (c.started || c.IsDestroyed || !c.enabledCalled) continue;
                c.started = true;
                try { c.Start(); }
                catch (Exception e) { Log.Error($"{c.GetType().Name}.Start on '{c.name}' threw: {e}"); }
            }
        }
        startBatch.Clear();
    }
}
