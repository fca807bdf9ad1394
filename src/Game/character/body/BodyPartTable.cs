namespace Tumbleyard.Game.Character.Body;

using Tumbleyard.Platform.Core;

/// <summary>
/// A dictionary of limbs whose look-up of a missing key fails with a message naming the key,
/// so an authoring error (a kind the character lacks) reads plainly in the log.
/// </summary>
public sealed class BodyPartTable<TKey> : Dictionary<TKey, BodyPartLimb> where TKey : notnull
{
    readonly string keyWord;

    public BodyPartTable(string keyWord) { this.keyWord = keyWord; }

    public new BodyPartLimb this[TKey key]
    {
        get
        {
            if (key is null) throw new KeyNotFoundException($"No body part {keyWord} given");
            if (TryGetValue(key, out var part)) return part;
            throw new KeyNotFoundException($"This character has no body part with the {keyWord} '{KeyText(key)}'");
        }
        set => base[key] = value;
    }

    static string KeyText(TKey key) => key is EngineObject o ? o.name : key.ToString() ?? "";
}
