namespace Tumbleyard.Game.Effects;

using System.Collections;
using Tumbleyard.Platform.Core;

/// <summary>Removes (or hides) its object a set time after being asked, or after every enabling when it is a particle effect.</summary>
public class DestroyAfterSeconds : Component
{
    /// <summary>Seconds before removal; 0 never removes.</summary>
    public float deathtimer = 10f;
    public bool disableOnly;
    /// <summary>Start the timer whenever the object is enabled (pooled effects replay).</summary>
    public bool amIParticle;

    // one timer and its routine record, started again at every showing of a pooled effect, so a showing makes nothing new
    Timer? timer;
    Coroutine? routine;

    public override void OnEnable()
    {
        if (amIParticle) DestroyMe();
    }

    public void DestroyMe()
    {
        if (deathtimer == 0f) return;
        // a timer still running when asked again keeps running, and the new one runs beside it, as two requests always did
        if (routine is { IsDone: false }) { StartCoroutine(new Timer(this).Begin(deathtimer)); return; }
        routine = RestartCoroutine(routine, (timer ??= new Timer(this)).Begin(deathtimer));
    }

    void Remove()
    {
        if (disableOnly) sceneObject.SetActive(false);
        else Destroy(sceneObject);
    }

    /// <summary>Waits its seconds (read as it is yielded), then removes or hides the object.</summary>
    sealed class Timer(DestroyAfterSeconds owner) : IEnumerator
    {
        readonly WaitForSeconds wait = new(0f);
        bool waited;

        public object? Current => wait;

        public Timer Begin(float seconds)
        {
            wait.seconds = seconds;
            waited = false;
            return this;
        }

        public bool MoveNext()
        {
            if (!waited)
            {
                waited = true;
                return true;
            }
            owner.Remove();
            return false;
        }

        public void Reset() => waited = false;
    }
}
