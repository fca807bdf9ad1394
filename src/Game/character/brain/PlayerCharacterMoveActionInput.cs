namespace Tumbleyard.Game.Character.Brain;

using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Data;
using Tumbleyard.Platform.Input;

/// <summary>
/// Movement direction from the four direction keys or the left stick of the controller's pad (the stick wins when it is
/// pushed; its push sets the pace), turned by the main camera.
/// </summary>
[AuthoringMenu("Tumbleyard/Actitons/PlayerMovementActionInput")]
public sealed class PlayerCharacterMoveActionInput : CharacterAction
{
    public BodyPart? chest, hip, head;

    public override void OnUpdate(CharacterThinker character)
    {
        var input = character.input;
        var sum = Vector3.Zero;
        if (input is not null)
        {
            if (input.HoldRight()) sum += new Vector3(1f, 0f, 0f);
            if (input.HoldLeft()) sum += new Vector3(-1f, 0f, 0f);
            if (input.HoldUp()) sum += new Vector3(0f, 0f, 1f);
            if (input.HoldDown()) sum += new Vector3(0f, 0f, -1f);
        }
        float magnitude = sum.Length();
        var stick = Input.GetStick((input?.controllerID ?? 0) + 1);
        if (stick != Vector2.Zero)
        {
            sum = new Vector3(stick.X, 0f, stick.Y);
            magnitude = stick.Length();
        }
        character.moveMagnitude = magnitude;
        if (sum != Vector3.Zero)
        {
            character.walking = true;
            character.inputDirection = MoveDirection.FromCamera(Vector3.Normalize(sum));
        }
        else
        {
            character.walking = false;
            character.inputDirection = character.currentFacing;
        }
    }

    public override void OnFixedUpdate(CharacterThinker character) { }
}
