namespace Tumbleyard.Game.Combat;

using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Data;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;

/// <summary>
/// Turns the attack state into joint drives and velocity changes: the wind-up pose while winding up, aimed
/// throws of the striking limbs during the strike's force window, the after-attack pose when it ends.
/// </summary>
[AuthoringMenu("Tumbleyard/Actitons/PlayerAttackOutput")]
public sealed class PlayerCharacterAttackOutput : CharacterAction
{
    public override bool IsAttack => true;

    public override void OnUpdate(CharacterThinker character) { }

    public override void OnFixedUpdate(CharacterThinker character)
    {
        var a = character.currentAttack;
        if (a is null) return;
        var parts = character.bpHolder!.bodyParts;
        var chest = parts[a.chestPart!].bodyPartRb!;
        var windHip = parts[a.windupHipBodyPart!];
        float dt = Time.fixedDeltaTime;
        // a kick's leg leaves the gait for the throw and its landing, and for the chamber while the fighter stands; walking,
        // the gait carries the chamber in
        if (character.attack || (character.windUp && !character.walking)) character.legs?.HoldForStrike(parts[a.bodyPartToHitWith!].bodyPartRb);

        if (character.windUp)
        {
            character.windTimer += dt;
            AttackPoses.Apply(parts, a.windupAttackPoses);
            if (!(a.letGoInAir && character.airborne)) Brace(chest, windHip.bodyPartRb, a.braceOnHip && character.walking, -30f * dt);
            if (windHip.bodyPartFaceDirection is { } face)
                face.bodyForward = new Vector3(face.bodyForward.X, a.windUpHipForward, face.bodyForward.Z);
            if (character.windTimer < 0.2f && a.jumpOnWindUp)
                chest.AddForce(a.jumpOnWindupForce * dt, ForceMode.VelocityChange);
        }

        if (character.attack)
        {
            float t = character.attackTimer + dt;
            if (t < a.attackSpeed * a.attackForceApplyPercent)
            {
                if (t < a.attackSpeed * (a.attackForceApplyPercent - a.attackForceApplyPercent * a.accuracyReduceFactor))
                {
                    var from = parts[a.bodyPartToHitWith!].bodyPartRb!.position;
                    var aim = character.target;
                    if (aim.Y < a.aimHeight) aim.Y = a.aimHeight;
                    character.attackTarget = Vec3.Normalized(aim - from);
                }
                AttackPoses.Apply(parts, a.attackingAttackPoses);
                var ratios = a.attackForceRatio;
                for (int i = 0; i < ratios.Count; i++)
                {
                    var r = ratios[i];
                    parts[r.bodyPart!].bodyPartRb!.AddForce(character.attackTarget * (character.attackPower * r.forceRatio * dt), ForceMode.VelocityChange);
                }
                chest.AddForce(a.attackHipForce * dt, ForceMode.VelocityChange);
                if (a.lunge != 0f && windHip.bodyPartRb is { } hipBody)
                    hipBody.AddForce(Vec3.Normalized(character.attackTarget with { Y = 0f }) * (a.lunge * dt), ForceMode.VelocityChange);
                if (!(a.letGoInAir && character.airborne)) chest.velocity *= -100f * dt;
            }
            if (t < a.attackSpeed)
            {
                character.attack = true;
                character.attackTimer = t;
            }
            else
            {
                AttackPoses.Apply(parts, a.afterAttackPoses);
                character.attack = false;
                character.attackTimer = 0f;
            }
            character.windTimer = 0f;
        }
    }

    /// <summary>
    /// The chest keeps <paramref name="factor"/> times its velocity: over the floor, or (<paramref name="onHip"/>) over the
    /// hip's, so the brace steadies the upper body without stopping the legs.
    /// </summary>
    internal static void Brace(RigidBody chest, RigidBody? hip, bool onHip, float factor)
    {
        if (onHip && hip is not null && hip != chest)
        {
            var h = hip.velocity;
            chest.velocity = h + (chest.velocity - h) * factor;
        }
        else chest.velocity *= factor;
    }
}
