namespace Tumbleyard.Game.Effects;

using System.Collections;
using Tumbleyard.Platform.Core;

/// <summary>On request, waits, runs its callback list, then hides (or destroys) its object.</summary>
public class DisableAfterSeconds : Component
{
    Coroutine? routine;
    public CallbackList afterDeathEvent = new();
    public bool destroy;

    // the last request's record runs the next once it has ended; the wait is read as it is yielded, so one serves all
    public void DisableAfter(float sec) => routine = RestartCoroutine(routine, After(sec));

    readonly WaitForSeconds wait = new(0f);

    IEnumerator After(float sec)
    {
        wait.seconds = sec;
        yield return wait;
        afterDeathEvent.Invoke();
        if (destroy) Destroy(sceneObject);
        else sceneObject.SetActive(false);
    }
}
