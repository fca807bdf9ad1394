using Platform;

namespace tumbleyard;

/// <summary>
/// Direction from the hip to the aim point, or to the next point of the navigation path, in the floor plane.
/// The aim point usually lies on the floor, well below the hip: facing along the slanted line would bow the whole
/// body towards it (the facing forces are far stronger than the righting ones), so the height difference is dropped.
/// </summary>
[AssetMenu("Tumbleyard/Actitons/PlayerSetDirectionInput")]
public sealed class PlayerSetDirectionInput : CharacterAction
{
    public BodyPart? hip;
    /// <summary>Steer towards the navigation agent's next path position instead of the aim point.</summary>
    public bool useAgent;

    public override void OnUpdate(CharacterThinker character)
    {
        var hipPos = character.bpHolder!.bodyParts[hip!].bodyPartRb!.position;
        if (!useAgent)
        {
            character.targetDirection = Flat(character.target - hipPos);
            return;
        }
        if (character.NextPathPosition(out var next))
            character.targetDirection = Flat(next - hipPos);
    }

    /// <summary>The unit direction of <paramref name="v"/> laid flat; zero when it points straight up or down.</summary>
    internal static Vector3 Flat(Vector3 v) => Vec3.Normalized(new Vector3(v.X, 0f, v.Z));

    public override void OnFixedUpdate(CharacterThinker character) { }
}

/// <summary>Turns head, chest and hip, each under its own flag, to the aim or to the walking direction.</summary>
[AssetMenu("Tumbleyard/Actitons/PlayerSetDirection")]
public sealed class PlayerSetDirectionOutput : CharacterAction
{
    public BodyPart? chest, hip, head;
    public bool useHeadToFaceTarget, useChestToFaceTarget, useHipToFaceTarget;

    public override void OnUpdate(CharacterThinker character)
    {
        var parts = character.bpHolder!.bodyParts;
        var hipFace = parts[hip!].bodyPartFaceDirection;
        var chestFace = parts[chest!].bodyPartFaceDirection;
        var headFace = parts[head!].bodyPartFaceDirection;
        var f = character.currentFacing;

        if (character.walking)
        {
            if (hipFace is not null) f = PlayerSetDirectionInput.Flat(hipFace.facingDirection);
            var v = character.targetting ? character.targetDirection : character.inputDirection;
            if (useHeadToFaceTarget) Turn(headFace, v);
            if (useChestToFaceTarget) Turn(chestFace, v);
            if (useHipToFaceTarget) Turn(hipFace, v);
        }
        else if (character.targetting)
        {
            var v = character.targetDirection;
            if (useChestToFaceTarget) Turn(chestFace, v);
            if (useHipToFaceTarget) Turn(hipFace, v);
            if (useHeadToFaceTarget) Turn(headFace, v);
        }
        else
        {
            var v = character.currentFacing;
            Turn(chestFace, v);
            if (useHipToFaceTarget) Turn(hipFace, v);
            if (useHeadToFaceTarget) Turn(headFace, v);
        }
        character.currentFacing = f;
    }

    internal static void Turn(CharacterFaceDirection? face, Vector3 v)
    {
        if (face is not null) face.facingDirection = v;
    }

    public override void OnFixedUpdate(CharacterThinker character) { }
}

/// <summary>Turns head, chest and hip together to the aim or to the walking direction.</summary>
[AssetMenu("Tumbleyard/Actitons/PlayerDirectionOutput")]
public sealed class PlayerDirectionOuput : CharacterAction
{
    public BodyPart? chest, hip, head;
    /// <summary>Kept as authored; the thinker's own flag decides.</summary>
    public bool targetting;

    public override void OnUpdate(CharacterThinker character)
    {
        var parts = character.bpHolder!.bodyParts;
        var hipPart = parts[hip!];
        var hipBody = hipPart.bodyPartRb!;
        var d = PlayerSetDirectionInput.Flat(character.target - hipBody.position);
        var f = character.currentFacing;
        Vector3 v;
        if (character.walking)
        {
            // the hip's forward axis is its facing component's, which need not be the limb's own Z
            var axis = hipPart.bodyPartFaceDirection is { } hipFace ? hipFace.bodyForward : Vector3.UnitZ;
            var forward = Vector3.Transform(axis, hipBody.rotation);
            f = PlayerSetDirectionInput.Flat(forward);
            v = character.targetting ? d : character.inputDirection;
        }
        else v = character.targetting ? d : character.currentFacing;

        PlayerSetDirectionOutput.Turn(parts[chest!].bodyPartFaceDirection, v);
        PlayerSetDirectionOutput.Turn(hipPart.bodyPartFaceDirection, v);
        PlayerSetDirectionOutput.Turn(parts[head!].bodyPartFaceDirection, v);
        character.currentFacing = f;
    }

    public override void OnFixedUpdate(CharacterThinker character) { }
}
