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

    public void Add(Component owner, Action action, string? methodName, float delay, float rate)
    {
        entries.Add(new Entry { owner = owner, action = action, methodName = methodName, onStepClock = Time.inFixedStep, due = (Time.inFixedStep ? Time.fixedTimeValue : Time.frameTime) + Math.Max(0f, delay), rate = rate });
    }

    public void Cancel(Component owner, string? methodName)
    {
        foreach (var e in entries)
            if (ReferenceEquals(e.owner, owner) && (methodName is null || e.methodName == methodName)) e.dead = true;
        entries.RemoveAll(e => e.dead);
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
        entries.RemoveAll(e => e.dead);
    }

    public void Clear() => entries.Clear();

    public void Run()
    {
        if (entries.Count == 0) return;
        dueNow.Clear();
        foreach (var e in entries)
            if (!e.dead && (e.onStepClock ? Time.stepClock : Time.frameTime) >= e.due - 1e-9) dueNow.Add(e);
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
        entries.RemoveAll(e => e.dead);
    }
}
