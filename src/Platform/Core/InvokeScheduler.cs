namespace Tumbleyard.Platform.Core;

/// <summary>Delayed and repeating calls, in scaled time, stopped with their component.</summary>
internal sealed class InvokeScheduler
{
    sealed class Entry
    {
        public Component owner = null!;
        public Action action = null!;
        public string? methodName;
        public double due;
        /// <summary>Made inside a fixed step: due on <see cref="Time.stepClock"/>.</summary>
        public bool onStepClock;
        public float rate;
        public bool dead;
    }

    readonly List<Entry> entries = new();
    readonly List<Entry> dueNow = new();
    // entries of calls that are over, kept for later calls (a coin's or a shake's delayed call makes nothing new); an
    // entry dropped while the due calls run may still be in their list, so it is left to the collector
    readonly Stack<Entry> spare = new();
    bool running;

    public void Add(Component owner, Action action, string? methodName, float delay, float rate)
    {
        var e = spare.Count > 0 ? spare.Pop() : new Entry();
        e.owner = owner;
        e.action = action;
        e.methodName = methodName;
        e.onStepClock = Time.inFixedStep;
        e.due = (Time.inFixedStep ? Time.fixedTimeValue : Time.frameTime) + Math.Max(0f, delay);
        e.rate = rate;
        e.dead = false;
        entries.Add(e);
    }

    public void Cancel(Component owner, string? methodName)
    {
        foreach (var e in entries)
            if (ReferenceEquals(e.owner, owner) && (methodName is null || e.methodName == methodName)) e.dead = true;
        DropDead();
    }

    /// <summary>Takes the dead entries out, in order, keeping them for reuse unless the due calls are running.</summary>
    void DropDead()
    {
        int w = 0;
        for (int r = 0; r < entries.Count; r++)
        {
            var e = entries[r];
            if (!e.dead) { entries[w++] = e; continue; }
            if (running) continue;
            e.owner = null!;
            e.action = null!;
            e.methodName = null;
            spare.Push(e);
        }
        entries.RemoveRange(w, entries.Count - w);
    }

    public bool IsInvoking(Component owner, string? methodName)
    {
        foreach (var e in entries)
            if (!e.dead && ReferenceEquals(e.owner, owner) && (methodName is null || e.methodName == methodName)) return true;
        return false;
    }

    public void CancelAllOn(SceneObject so)
    {
        foreach (var e in entries)
            if (ReferenceEquals(e.owner.ownerOrNull, so)) e.dead = true;
        DropDead();
    }

    public void Clear() => entries.Clear();

    public void Run()
    {
        if (entries.Count == 0) return;
        dueNow.Clear();
        foreach (var e in entries)
            if (!e.dead && (e.onStepClock ? Time.stepClock : Time.frameTime) >= e.due - 1e-9) dueNow.Add(e);
        running = true;
        foreach (var e in dueNow)
        {
            if (e.dead) continue;
            if (e.owner.IsDestroyed) { e.dead = true; continue; }
            if (e.rate > 0f) e.due += e.rate; else e.dead = true;
            // Calls on inactive objects are skipped, as engines do; repeating ones wait for the next turn.
            if (!e.owner.sceneObject.activeInHierarchy) continue;
            try { e.action(); }
            catch (Exception ex) { Log.Error($"Delayed call on '{e.owner.name}' failed: {ex}"); }
        }
        dueNow.Clear();
        running = false;
        DropDead();
    }
}
