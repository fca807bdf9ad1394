namespace Tumbleyard.Game.Combat;

using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Data;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;

/// <summary>
/// An enemy's strike: one fixed timeline over the attack's duration S. The wind-up pose for the first fifth, then
/// from 0.4 S to 0.48 S the strike pose and throws of the striking limbs at the target, then nothing until S, when the
/// after-attack pose ends it. <see cref="CharacterThinker.simplewind"/> marks the wind-up and
/// <see cref="CharacterThinker.simpleattack"/> the live part of the strike (from 0.4 S to its end), which is when its
/// contacts do damage.
/// </summary>
[AuthoringMenu("Tumbleyard/Actitons/PlayerCharacterSimpleAttackOutputAI")]
public sealed class PlayerCharacterSimpleAttackOutputAI : CharacterAction
{
    /// <summary>Shares of the strike's duration: end of the wind-up pose, start and end of the throw.</summary>
    public const float WindUpEnd = 0.2f, ThrowStart = 0.4f, ThrowEnd = 0.48f;
    /// <summary>Chest braking per second during the wind-up and during the throw (the chest keeps v × (−k·dt) of its velocity).</summary>
    public const float WindUpBrake = 30f, ThrowBrake = 100f;

    public override void OnUpdate(CharacterThinker character) { }

    public override void OnFixedUpdate(CharacterThinker character)
    {
        if (character.IsDownOrDead() || character.isHurting) return;
        var a = character.currentAttack;
        if (a is null || !character.attack) return;
        var parts = character.bpHolder!.bodyParts;
        var chest = parts[a.chestPart!].bodyPartRb!;
        var windHip = parts[a.windupHipBodyPart!];
        float dt = Time.fixedDeltaTime;
        float s = a.attackSpeed, t = character.attackTimer + dt;

        if (t < WindUpEnd * s)
        {
            AttackPoses.Apply(parts, a.windupAttackPoses);
            if (!(a.letGoInAir && character.airborne))
                PlayerCharacterAttackOutput.Brace(chest, windHip.bodyPartRb, a.braceOnHip && character.walking, -WindUpBrake * dt);
            if (windHip.bodyPartFaceDirection is { } face)
                face.bodyForward = face.bodyForward with { Y = a.windUpHipForward };
            character.simplewind = true;
            character.simpleattack = false;
        }
        else if (t >= ThrowStart * s && t < ThrowEnd * s)
        {
            var hitter = parts[a.bodyPartToHitWith!].bodyPartRb!;
            var dir = Vec3.Normalized(character.target - hitter.position);
            AttackPoses.Apply(parts, a.attackingAttackPoses);
            var ratios = a.attackForceRatio;
            for (int i = 0; i < ratios.Count; i++)
            {
                var r = ratios[i];
                parts[r.bodyPart!].bodyPartRb!.AddForce(dir * (character.attackPower * r.forceRatio * dt), ForceMode.VelocityChange);
            }
            if (!(a.letGoInAir && character.airborne)) chest.velocity *= -ThrowBrake * dt;
            character.simplewind = false;
            character.simpleattack = true;
            character.attackTarget = dir;
        }

        if (t >= s)
        {
            AttackPoses.Apply(parts, a.afterAttackPoses);
            character.simplewind = character.simpleattack = false;
            character.attack = false;
            character.attackTimer = 0f;
        }
        else character.attackTimer = t;
    }
}
