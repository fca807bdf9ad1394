namespace Tumbleyard.Game.Character.Body;

using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Platform.Core;

/// <summary>
/// The character's limbs by kind and by scene-object name. Limbs add themselves when they are created,
/// before or after the holder itself is set up, so both dictionaries exist from construction.
/// </summary>
public class CharacterBodyPartHolder : Component
{
    public BodyPartTable<BodyPart> bodyParts = new("kind");
    public BodyPartTable<string> bodyPartsName = new("name");

    public BodyPartTable<BodyPart> BodyParts { get => bodyParts; set => bodyParts = value; }
    public BodyPartTable<string> BodyPartsName { get => bodyPartsName; set => bodyPartsName = value; }

    /// <summary>The hip's pose in the root's space as the fighter was made: a revive stands it back in this pose.</summary>
    public Vector3 restHipPosition = new(0f, 1f, 0f);
    public Quaternion restHipRotation = Quaternion.Identity;

    public override void Start()
    {
        if (!bodyPartsName.TryGetValue("hip", out var hip) || !hip) return;
        restHipPosition = hip.transform.localPosition;
        restHipRotation = hip.transform.localRotation;
    }

    /// <summary>A fighter made ahead has room in both tables for all its limbs, which add themselves as they first wake.</summary>
    protected override void PrepareAhead()
    {
        int limbs = GetComponentsInChildren<BodyPartLimb>(includeInactive: true).Length;
        bodyParts.EnsureCapacity(limbs);
        bodyPartsName.EnsureCapacity(limbs);
    }

    public override void OnEnable() => FighterReport.Add(this);
    public override void OnDisable() => FighterReport.Remove(this);

    /// <summary>Every limb gets its death drive (<paramref name="isRagdoll"/>) or its authored drive back.</summary>
    public void ResetJoints(bool isRagdoll)
    {
        foreach (var part in bodyParts.Values)
            if (part) part.ResetJoint(isRagdoll);
    }

    /// <summary>Adds a limb under its kind and its object's name. A limb without a kind, or whose kind or name is
    /// already taken, is an authoring error: it is registered in neither table.</summary>
    internal void Register(BodyPartLimb part)
    {
        string who = transform.root.name;
        bool ok = true;
        if (part.bodyPart is null)
        {
            Log.Error($"Body part '{part.name}' of '{who}' has no BodyPart kind and cannot be registered");
            ok = false;
        }
        else if (bodyParts.TryGetValue(part.bodyPart, out var holder))
        {
            Log.Error($"Body part '{part.name}' of '{who}': kind '{part.bodyPart.name}' is already taken by '{holder.name}'");
            ok = false;
        }
        if (bodyPartsName.TryGetValue(part.name, out var namesake))
        {
            Log.Error($"Body part '{part.name}' of '{who}': another limb already has that name ({namesake.bodyPart?.name ?? "no kind"})");
            ok = false;
        }
        if (!ok) return;
        bodyParts.Add(part.bodyPart!, part);
        bodyPartsName.Add(part.name, part);
    }
}
