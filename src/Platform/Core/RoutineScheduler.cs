namespace Tumbleyard.Platform.Core;

using System.Collections;

internal enum WaitKind { NextFrame, ScaledTime, RealTime, FixedStep, EndOfFrame, Until, Routine }

/// <summary>
/// The routine scheduler. A routine advances to its first yield when started; afterwards it resumes
/// at the point of the frame its last yield asked for.
/// </summary>
internal sealed class RoutineScheduler
{
    readonly List<Coroutine> running = new();
    readonly List<Coroutine> batch = new();

    public int Count => running.Count;

    public Coroutine Start(Component owner, IEnumerator routine) => Begin(new Coroutine(owner, routine));

    /// <summary>
    /// Starts <paramref name="routine"/> on <paramref name="spent"/>'s record when that one has ended and belongs to the
    /// same owner, so a routine run again and again makes nothing new; otherwise it makes a new one, as
    /// <see cref="Start"/> does. A record is not reused while it is being advanced (its routine asked for itself
    /// again), nor while it waits its turn in the routines being resumed, where it would be resumed a second time.
    /// </summary>
    public Coroutine Restart(Coroutine? spent, Component owner, IEnumerator routine)
    {
        if (spent is null || !spent.IsDone || spent.inBatch || spent.advancing > 0 || !ReferenceEquals(spent.owner, owner)) return Start(owner, routine);
        spent.Reuse(routine);
        return Begin(spent);
    }

    Coroutine Begin(Coroutine c)
    {
        var owner = c.owner;
        if (owner.IsDestroyed || !owner.sceneObject.activeInHierarchy)
        {
            Log.Error($"Routine of {owner.GetType().Name} not started: '{owner.name}' is inactive or destroyed");
            c.IsDone = true;
            return c;
        }
        running.Add(c);
        Advance(c);
        return c;
    }

    public void Stop(Coroutine c)
    {
        if (c.IsDone) return;
        c.IsDone = true;
        running.Remove(c);
    }

    public void StopAll(Component owner)
    {
        for (int i = running.Count - 1; i >= 0; i--)
            if (ReferenceEquals(running[i].owner, owner)) { running[i].IsDone = true; running.RemoveAt(i); }
    }

    public void StopAllOn(SceneObject so)
    {
        for (int i = running.Count - 1; i >= 0; i--)
            if (ReferenceEquals(running[i].owner.ownerOrNull, so)) { running[i].IsDone = true; running.RemoveAt(i); }
    }

    public void Clear()
    {
        foreach (var c in running) c.IsDone = true;
        running.Clear();
    }

    /// <summary>Resumes every routine waiting for <paramref name="phase"/> that is due.</summary>
    public void Resume(WaitKind phase)
    {
        batch.Clear();
        for (int i = 0; i < running.Count; i++)
        {
            var c = running[i];
            if (IsDue(c, phase)) { c.inBatch = true; batch.Add(c); }
        }
        try
        {
            for (int i = 0; i < batch.Count; i++)
            {
                var c = batch[i];
                c.inBatch = false;
                if (c.IsDone) continue;
                Advance(c);
            }
        }
        finally
        {
            foreach (var c in batch) c.inBatch = false;
            batch.Clear();
        }
    }

    static bool IsDue(Coroutine c, WaitKind phase)
    {
        switch (c.wait)
        {
            case WaitKind.FixedStep: return phase == WaitKind.FixedStep;
            case WaitKind.EndOfFrame: return phase == WaitKind.EndOfFrame;
        }
        // Everything else is served after the updates, and never in the frame the wait began.
        if (phase != WaitKind.NextFrame || c.waitFrame >= Time.frameCount) return false;
        switch (c.wait)
        {
            case WaitKind.NextFrame: return true;
            case WaitKind.ScaledTime: return (c.onStepClock ? Time.stepClock : Time.frameTime) >= c.resumeAt - 1e-9;
            case WaitKind.RealTime: return Time.unscaledTimeValue >= c.resumeAt - 1e-9;
            case WaitKind.Until: return c.condition!() == c.conditionValue;
            case WaitKind.Routine: return c.waitingOn!.IsDone;
            default: return false;
        }
    }

    void Advance(Coroutine c)
    {
        c.advancing++;
        try { Step(c); }
        finally { c.advancing--; }
    }

    void Step(Coroutine c)
    {
        while (true)
        {
            if (c.IsDone) return;
            if (c.owner.IsDestroyed) { Stop(c); return; }
            var top = c.Top!;
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"Routine of {c.owner.GetType().Name} on '{c.owner.name}' failed: {e}");
                Stop(c);
                return;
            }
            if (!moved)
            {
                if (!c.Pop()) { Stop(c); return; }
                continue; // the enclosing routine goes on at once
            }
            if (c.IsDone) return; // stopped from inside
            c.waitFrame = Time.frameCount;
            switch (top.Current)
            {
                case null:
                    c.wait = WaitKind.NextFrame; return;
                case WaitForSeconds w:
                    c.wait = WaitKind.ScaledTime; c.onStepClock = Time.inFixedStep;
                    c.resumeAt = (c.onStepClock ? Time.fixedTimeValue : Time.frameTime) + w.seconds; return;
                case WaitForSecondsRealtime r:
                    c.wait = WaitKind.RealTime; c.resumeAt = Time.unscaledTimeValue + r.seconds; return;
                case WaitForFixedUpdate:
                    c.wait = WaitKind.FixedStep; return;
                case WaitForEndOfFrame:
                    c.wait = WaitKind.EndOfFrame; return;
                case WaitUntil u:
                    if (u.condition()) continue;
                    c.wait = WaitKind.Until; c.condition = u.condition; c.conditionValue = true; return;
                case WaitWhile ww:
                    if (!ww.condition()) continue;
                    c.wait = WaitKind.Until; c.condition = ww.condition; c.conditionValue = false; return;
                case Coroutine other:
                    if (other.IsDone) continue;
                    c.wait = WaitKind.Routine; c.waitingOn = other; return;
                case IEnumerator nested:
                    c.Push(nested); continue;
                default:
                    c.wait = WaitKind.NextFrame; return;
            }
        }
    }
}
