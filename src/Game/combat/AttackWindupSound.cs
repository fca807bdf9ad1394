namespace Tumbleyard.Game.Combat;

using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Platform.Core;

/// <summary>A holder of the root's thinker for wind-up sounds; it plays nothing itself.</summary>
public class AttackWindupSound : Component
{
    public CharacterThinker? character;

    public override void Start() => character = transform.root.GetComponent<CharacterThinker>();
}
