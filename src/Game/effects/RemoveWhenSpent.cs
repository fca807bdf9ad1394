namespace Tumbleyard.Game.Effects;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Rendering;

/// <summary>Removes (or switches off) its object once every particle system on it has stopped and its last particles have died.</summary>
public class RemoveWhenSpent : Component
{
    /// <summary>Switch the object off instead, for whoever shows it again.</summary>
    public bool disableOnly;
    ParticleSystem[] systems = [];

    public override void Start() => systems = GetComponentsInChildren<ParticleSystem>(true);

    public override void LateUpdate()
    {
        foreach (var ps in systems)
            if (Alive(ps) && !ps.isStopped) return;
        if (disableOnly) sceneObject.SetActive(false);
        else Destroy(sceneObject);
    }
}
