namespace Tumbleyard.Game.Data;

using Tumbleyard.Platform.Core;

/// <summary>An asset event: <see cref="Raise"/> calls every registered listener, first registered first.</summary>
[AuthoringMenu("Tumbleyard/Game Event")]
public class GameEvent : DataAsset
{
    private readonly List<GameEventListener> listeners = new();

    /// <summary>Appends the listener, even when it is already registered.</summary>
    public void Register(GameEventListener listener) => listeners.Add(listener);

    /// <summary>Removes the listener's first registration, if any.</summary>
    public void UnRegister(GameEventListener listener)
    {
        // By identity: destroyed components compare equal to each other.
        for (int i = 0; i < listeners.Count; i++)
        {
            if (ReferenceEquals(listeners[i], listener)) { listeners.RemoveAt(i); return; }
        }
    }

    /// <summary>Calls each listener's response in list order. The count is read again before every call, so a
    /// listener registered during the raise is called in it, and one that unregisters shifts the rest down.</summary>
    public void Raise()
    {
        for (int i = 0; i < listeners.Count; i++)
        {
            var listener = listeners[i];
            try { listener.Response(); }
            catch (Exception e) { Log.Error($"{name}: listener on '{listener.name}' failed: {e}"); }
        }
    }
}
