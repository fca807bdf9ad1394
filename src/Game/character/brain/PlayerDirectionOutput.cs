namespace Tumbleyard.Game.Character.Brain;

using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Data;

/// <summary>Turns head, chest and hip together to the aim or to the walking direction.</summary>
[AuthoringMenu("Tumbleyard/Actitons/PlayerDirectionOutput")]
public sealed class PlayerDirectionOutput : CharacterAction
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
