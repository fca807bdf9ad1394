/*
 * Reads the raw left stick each update and leaves a camera-turned direction and the walking flag
 * on the thinker for the movement output.
 */
using Platform;

namespace tumbleyard;

/// <summary>Movement direction from a controller's left stick.</summary>
[AssetMenu("Tumbleyard/Actitons/PlayerMovementActionInputDirectInput")]
public sealed class PlayerCharacterMoveActionInputDirectInput : CharacterAction
{
    public BodyPart? chest, hip, head;

    public override void OnUpdate(CharacterThinker character)
    {
        int suffix = (character.input?.controllerID ?? 0) + 1;
        float x = Input.GetAxisRaw(StickAxes.X(suffix));
        float y = Input.GetAxisRaw(StickAxes.Y(suffix));
        // Y is negated and laid on the camera's up axis, so it reaches the floor plane only
        // through the camera's tilt.
        var v = new Vector3(x, -y, 0f);
        if (v != Vector3.Zero)
        {
            character.walking = true;
            character.inputDirection = MoveDirection.FromCamera(Vector3.Normalize(v));
        }
        else
        {
            character.walking = false;
            character.inputDirection = Vector3.Zero;
        }
    }

    public override void OnFixedUpdate(CharacterThinker character) { }
}
