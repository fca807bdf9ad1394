using Platform;

namespace tumbleyard;

/// <summary>A trigger that vanishes when the player's fighter touches it.</summary>
public class DestroyParent : Component
{
    public override void OnTriggerEnter(Collider other)
    {
        var root = other.transform.root;
        if (ReferenceEquals(root, transform.root)) return;
        var t = root.GetComponent<CharacterThinker>();
        if (t is not null && t.amIMainPlayer) Destroy(sceneObject);
    }
}
