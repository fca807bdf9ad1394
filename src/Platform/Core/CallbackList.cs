namespace Tumbleyard.Platform.Core;

/// <summary>
/// An authored, ordered list of calls, each bound to a target with any constant argument fixed when authored.
/// <see cref="Invoke()"/> runs them in order, synchronously. A call whose target has been destroyed is skipped with a warning;
/// a call that throws is logged and the rest still run.
/// </summary>
public class CallbackList
{
    protected readonly List<CallbackEntry> entries = new();

    public int Count => entries.Count;
    public IReadOnlyList<CallbackEntry> Entries => entries;

    /// <summary>Adds a call; bake a constant argument into <paramref name="call"/>.</summary>
    public CallbackList Add(EngineObject? target, string methodName, Action call)
    {
        entries.Add(new CallbackEntry(target, methodName, call, null));
        return this;
    }

    /// <summary>Adds a call of a one-argument operation with the constant <paramref name="argument"/>.</summary>
    public CallbackList Add<TArg>(EngineObject? target, string methodName, Action<TArg> operation, TArg argument)
    {
        entries.Add(new CallbackEntry(target, methodName, () => operation(argument), null, argument));
        return this;
    }

    /// <summary>Adds a call with no target object (a static operation or a closure over content).</summary>
    public CallbackList Add(Action call, string methodName = "call")
        => Add(null, methodName, call);

    public void RemoveAll(EngineObject target) => entries.RemoveAll(e => ReferenceEquals(e.target, target));

    /// <summary>Drops the calls whose target has been destroyed (a kept list that scenes bind into, once per visit).</summary>
    public void RemoveDestroyed() => entries.RemoveAll(e => e.target is not null && !EngineObject.Alive(e.target));
    public void Clear() => entries.Clear();

    public void Invoke()
    {
        // Count read each turn: a call may add to the list it runs from.
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (!TargetAlive(e)) continue;
            if (e.constantCall is null)
            {
                Log.Warning($"Callback '{e.methodName}' skipped: it takes the event's value and none was given");
                continue;
            }
            try { e.constantCall(); }
            catch (Exception ex) { Failed(e, ex); }
        }
    }

    protected static void Failed(CallbackEntry e, Exception ex)
        => Log.Error($"Callback '{e.methodName}' on '{e.target?.name ?? "(no target)"}' failed: {ex}");

    protected static bool TargetAlive(CallbackEntry e)
    {
        if (e.target is null || EngineObject.Alive(e.target)) return true;
        Log.Warning($"Callback '{e.methodName}' skipped: its target was destroyed");
        return false;
    }
}

/// <summary>A callback list whose calls may take the run-time value of the event (a slider's value, a toggle's state).</summary>
public sealed class CallbackList<T> : CallbackList
{
    /// <summary>Adds a call that receives the event's value.</summary>
    public CallbackList<T> AddDynamic(EngineObject? target, string methodName, Action<T> call)
    {
        entries.Add(new CallbackEntry(target, methodName, null, call));
        return this;
    }

    /// <summary>Runs every call in order: dynamic calls get <paramref name="value"/>, constant calls their own argument.</summary>
    public void Invoke(T value)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (!TargetAlive(e)) continue;
            try
            {
                if (e.dynamicCall is Action<T> d) d(value);
                else e.constantCall?.Invoke();
            }
            catch (Exception ex) { Failed(e, ex); }
        }
    }
}
