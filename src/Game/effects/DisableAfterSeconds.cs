namespace Tumbleyard.Game.Effects;

using System.Collections;
using Tumbleyard.Platform.Core;

/// <summary>On request, waits, runs its callback list, then hides (or destroys) its object.</summary>
public class DisableAfterSeconds : Component
{
    Coroutine? routine;
    public CallbackList afterDeathEvent = new();
    public bool destroy;

    public void DisableAfter(float sec) => routine = StartCoroutine(After(sec));

    IEnumerator After(float sec)
    {
        yield return new WaitForSeconds(sec);
        afterDeathEvent.Invoke();
        if (destroy) Destroy(sceneObject);
        else sceneObject.SetActive(false);
    }
}
