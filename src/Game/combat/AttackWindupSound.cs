using Platform;

namespace tumbleyard;

/// <summary>A holder of the root's thinker for wind-up sounds; it plays nothing itself.</summary>
public class AttackWindupSound : Component
{
    public CharacterThinker? character;

    public override void Start() => character = transform.root.GetComponent<CharacterThinker>();
}
