using Sets;

namespace tumbleyard;

/// <summary>The live characters of one side (the player, or the enemies).</summary>
[AssetMenu("Tumbleyard/Sets/CharacterRuntimeSet")]
public sealed class CharacterRuntimeSet : RuntimeSet<CharacterThinker>
{
}
