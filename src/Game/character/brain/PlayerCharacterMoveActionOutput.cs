/*
 * Pushes the hip along the thinker's inputDirection in the physics step, then scales its velocity
 * down as drag. Hurt, downed or dead characters get neither.
 */
namespace Tumbleyard.Game.Character.Brain;

using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Data;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;

/// <summary>The walking force on the hip and the drag that brakes it.</summary>
[AuthoringMenu("Tumbleyard/Actitons/PlayerMovementActionOutput")]
public sealed class PlayerCharacterMoveActionOutput : CharacterAction
{
    public BodyPart? chest, hip, head;

    public override void OnUpdate(CharacterThinker character) { }

    public override void OnFixedUpdate(CharacterThinker character)
    {
        if (character.isHurting || character.IsDownOrDead()) return;
        var body = character.bpHolder!.bodyParts[hip!].bodyPartRb!;
        if (character.walking) body.AddForce(character.inputDirection * character.speed, ForceMode.Force);
        // In the air the push above still applies but drag is skipped, since it scales all of the
        // velocity and would slow the fall too.
        if (!character.enableDrag || character.airborne) return;

        float dt = Time.fixedDeltaTime;
        var v = body.velocity;
        var dir = character.inputDirection;
        if (dir == Vector3.Zero)
        {
            float s = new Vector2(v.X, v.Z).Length();
            float k = Mathf.Clamp(20f * s + 10f, 0f, 50f);
            body.velocity = v * (1f - k * dt);
        }
        else
        {
            var h = Vec3.Normalized(new Vector3(v.X, 0f, v.Z));
            float c = Vector3.Dot(h, dir);
            // The dot product c runs from 1 (aligned, no drag) to -1 (opposed, full rate of 30 per
            // second); a hip at rest gives 0, half the rate.
            body.velocity = v * (1f - 30f * dt * (1f - (c + 1f) / 2f));
        }
    }
}
