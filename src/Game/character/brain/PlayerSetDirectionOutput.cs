/*
 * Chooses each update which way the three parts face, writing only to their face-direction
 * components. Walking follows the aim or the input, standing with an aim follows the aim, and
 * standing without one falls back on the thinker's currentFacing, which the walking branch keeps
 * up to date.
 */
namespace Tumbleyard.Game.Character.Brain;

using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Data;

/// <summary>Turns head, chest and hip, each under its own flag, to the aim or to the walking direction.</summary>
[AuthoringMenu("Tumbleyard/Actitons/PlayerSetDirection")]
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
            // Read before the hip is turned below, so the stored facing trails by one update: a
            // hip at (0,0,1) turned to (1,0,0) stores (0,0,1) now and (1,0,0) on the next walking
            // update.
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
            // The chest ignores its flag here and holds the last stored facing.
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
