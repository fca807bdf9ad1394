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

    public override void OnEnable()
    {
        if (amIParticle) DestroyMe();
    }

    public void DestroyMe()
    {
        if (deathtimer != 0f) StartCoroutine(After(deathtimer));
    }

    // reused by every start of the timer (pooled effects restart it at each showing); its length is read as it is yielded
    readonly WaitForSeconds wait = new(0f);

    IEnumerator After(float seconds)
    {
        wait.seconds = seconds;
        yield return wait;
        if (disableOnly) sceneObject.SetActive(false);
        else Destroy(sceneObject);
    }
}
