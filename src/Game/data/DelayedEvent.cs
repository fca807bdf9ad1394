namespace Tumbleyard.Game.Data;

using System.Collections;
using Tumbleyard.Platform.Core;

/// <summary>Raises an event after a wait in game time; several waits run side by side.</summary>
public class DelayedEvent : Component
{
    public GameEvent? targetEvent;

    public void Raise(float timer) => StartCoroutine(RaiseAfter(timer));

    IEnumerator RaiseAfter(float timer)
    {
        yield return new WaitForSeconds(timer);
        if (targetEvent is null) { Log.Warning($"DelayedEvent on '{sceneObject.name}' has no event to raise"); yield break; }
        targetEvent.Raise();
    }
}
