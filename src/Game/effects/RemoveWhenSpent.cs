using Platform;

namespace tumbleyard;

/// <summary>Removes its object once every particle system on it has stopped and its last particles have died.</summary>
public class RemoveWhenSpent : Component
{
    ParticleSystem[] systems = [];

    public override void Start() => systems = GetComponentsInChildren<ParticleSystem>(true);

    public override void LateUpdate()
    {
        foreach (var ps in systems)
            if (Alive(ps) && !ps.isStopped) return;
        Destroy(sceneObject);
    }
}
