using System.Collections;
using Platform;

namespace tumbleyard;

/// <summary>Removes (or hides) its object a set time after being asked, or after every enabling when it is a particle effect.</summary>
public class destroyMe : Component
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

    IEnumerator After(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        if (disableOnly) sceneObject.SetActive(false);
        else Destroy(sceneObject);
    }
}
