namespace Tumbleyard.Game.Character.Body;

using System.Numerics;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Platform.Core;

/// <summary>Remembers where the character's root limb sat at start-up and can put it back.</summary>
public class ResetCharacterRoot : Component
{
    public Vector3 startRootPosition;
    /// <summary>The kind of the root limb.</summary>
    public BodyPart? rootPart;
    public CharacterThinker? character;

    Transform? rootLimb;

    public override void Awake() => character = GetComponent<CharacterThinker>();

    public override void Start()
    {
        var holder = GetComponent<CharacterBodyPartHolder>();
        if (holder is null || rootPart is null || !holder.bodyParts.TryGetValue(rootPart, out var part))
        {
            Log.Error($"ResetCharacterRoot on '{name}': no root limb of kind '{rootPart?.name ?? "none"}'");
            return;
        }
        rootLimb = part.transform;
        startRootPosition = rootLimb.localPosition;
    }

    /// <summary>Puts the root limb back at its start-up position in its parent's space.</summary>
    public void resetRoot()
    {
        if (rootLimb is null) { Log.Error($"ResetCharacterRoot on '{name}' has no root limb to reset"); return; }
        rootLimb.localPosition = startRootPosition;
    }
}
