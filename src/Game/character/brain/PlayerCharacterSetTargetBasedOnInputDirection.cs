/*
 * Places the thinker's aim point 5 m from the hip along the hip's facing, and clears targetting on
 * each update so that a flag set elsewhere doesn't persist.
 */
using Platform;

namespace tumbleyard;

/// <summary>Aims 5 m ahead of the hip along its facing, never turning to a target.</summary>
[AssetMenu("Tumbleyard/Actitons/PlayerSetTargetInput_UsingInputDirection")]
public sealed class PlayerCharacterSetTargetBasedOnInputDirection : CharacterAction
{
    public BodyPart? chest, hip, head;
    public Vector3 targetOffset;

    public override void OnInitialize(CharacterThinker character) => character.targetting = false;

    public override void OnUpdate(CharacterThinker character)
    {
        character.targetting = false;
        var part = character.bpHolder!.bodyParts[hip!];
        var face = part.bodyPartFaceDirection;
        // Without a facing component the offset is zero and the aim point falls on the hip itself.
        var facing = face is null ? Vector3.Zero : face.facingDirection;
        character.target = part.bodyPartRb!.position + 5f * facing;
    }

    public override void OnFixedUpdate(CharacterThinker character) { }
}
