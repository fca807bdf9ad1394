namespace Tumbleyard.Platform.Core;

/// <summary>
/// Named events without arguments: listeners subscribe to a name, <see cref="TriggerEvent"/> calls them in
/// subscription order. Each name keeps an immutable array of listeners that is replaced on (un)subscribe,
/// so raising allocates nothing and a listener may unsubscribe, or subscribe others, while being called.
/// </summary>
public static class EventManager
{
    static readonly Dictionary<string, Action[]> listeners = new(StringComparer.Ordinal);

    static EventManager()
    {
        Engine.ResetHooks += Clear;
    }

    /// <summary>Adds <paramref name="listener"/> to the event <paramref name="eventName"/>; a listener already there is not added twice.</summary>
    public static void StartListening(string eventName, Action listener)
    {
        if (string.IsNullOrEmpty(eventName) || listener is null)
        {
            Log.Error("EventManager.StartListening needs an event name and a listener");
            return;
        }
        if (!listeners.TryGetValue(eventName, out var current))
        {
            listeners[eventName] = [listener];
            return;
        }
        if (Array.IndexOf(current, listener) >= 0) return;
        var next = new Action[current.Length + 1];
        current.CopyTo(next, 0);
        next[^1] = listener;
        listeners[eventName] = next;
    }

    /// <summary>Removes <paramref name="listener"/> from the event; unknown names and listeners are ignored.</summary>
    public static void StopListening(string eventName, Action listener)
    {
        if (string.IsNullOrEmpty(eventName) || listener is null) return;
        if (!listeners.TryGetValue(eventName, out var current)) return;
        int i = Array.IndexOf(current, listener);
        if (i < 0) return;
        if (current.Length == 1) { listeners.Remove(eventName); return; }
        var next = new Action[current.Length - 1];
        Array.Copy(current, 0, next, 0, i);
        Array.Copy(current, i + 1, next, i, current.Length - i - 1);
        listeners[eventName] = next;
    }

    /// <summary>Calls every listener of <paramref name="eventName"/>; a name nobody listens to does nothing.</summary>
    public static void TriggerEvent(string eventName)
    {
        if (eventName is null || !listeners.TryGetValue(eventName, out var current)) return;
        for (int i = 0; i < current.Length; i++)
        {
            try { current[i](); }
            catch (Exception e) { Log.Error($"Listener of event '{eventName}' threw: {e}"); }
        }
    }

    /// <summary>Number of listeners of an event.</summary>
    public static int ListenerCount(string eventName)
        => eventName is not null && listeners.TryGetValue(eventName, out var current) ? current.Length : 0;

    /// <summary>Forgets every listener (an engine reset does this).</summary>
    public static void Clear() => listeners.Clear();
}
