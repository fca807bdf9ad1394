namespace Tumbleyard.Game.Character.Brain;

using Tumbleyard.Game.Data;

/// <summary>The live characters of one side (the player, or the enemies).</summary>
[AuthoringMenu("Tumbleyard/Sets/CharacterRuntimeSet")]
public sealed class CharacterRuntimeSet : RuntimeSet<CharacterThinker>
{
}
