namespace Tumbleyard.Game.Character.Brain;

using Tumbleyard.Platform.Core;

/// <summary>
/// A pluggable behaviour run by a <see cref="CharacterThinker"/> once per frame and once per physics step.
/// One asset is shared by every character whose list names it, so it keeps no per-character state:
/// everything it remembers lives on the thinker it is given.
/// </summary>
public abstract class CharacterAction : DataAsset
{
    /// <summary>One of the player's attack actions, which the thinker leaves out while its attacking is stopped.</summary>
    public virtual bool IsAttack => false;

    /// <summary>Once per thinker, before that thinker's first frame.</summary>
    public virtual void OnInitialize(CharacterThinker character) { }

    /// <summary>Once per frame, unless the thinker's gates skip it.</summary>
    public abstract void OnUpdate(CharacterThinker character);

    /// <summary>Once per fixed physics step.</summary>
    public abstract void OnFixedUpdate(CharacterThinker character);
}
