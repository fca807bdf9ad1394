/*
 * Carries a player's strike from button to body in two halves that meet in the fields of
 * CharacterThinker. The input action works in OnUpdate and writes windUp, attack, attackPower and
 * the hold timer; the output action works in OnFixedUpdate, reads that state and moves the body
 * through AttackPoses and velocity changes. Input raises attack on release, and output lowers it
 * once the strike's time has run out, which is what lets the next wind-up begin. Output does
 * nothing until currentAttack has been picked.
 */
using Platform;
using Platform.Packages;

namespace tumbleyard;

/// <summary>
/// Turns the attack button into the thinker's attack state: a press resets the charge, a hold picks an attack
/// and winds up while the charge grows, a release fixes the power and starts the strike.
/// </summary>
[AssetMenu("Tumbleyard/Actitons/PlayerAttackInput")]
public sealed class PlayerCharacterAttackInput : CharacterAction
{
    /// <summary>When set the action does nothing; the attack state comes from elsewhere.</summary>
    public bool touchInput;

    public const string HoldEvent = "hold";
    public const string ReleaseEvent = "release";

    /// <summary>
    /// Picking here gives a quick tap an attack to throw, since a press followed by a release with
    /// no held frame between them skips the pick in the hold branch.
    /// </summary>
    public override void OnInitialize(CharacterThinker character) => PickAnAttack(character);

    public override void OnUpdate(CharacterThinker character)
    {
        if (touchInput) return;
        var input = character.input;
        if (input is null) return;

        if (input.PressLeftPunch())
        {
            character.attackButtonClickTimer = 0f;
            character.windUp = false;
        }
        else if (input.leftPunch)
        {
            // Output reads currentAttack on each fixed step, so a new pick waits until the running
            // strike is over, and windUp then limits it to one pick per hold. The timer below
            // grows regardless, so a button held past the end of a strike enters the wind-up with
            // that time already charged.
            if (!character.windUp && !character.attack)
            {
                PickAnAttack(character);
                character.windUp = true;
            }
            EventManager.TriggerEvent(HoldEvent);
            character.attackButtonClickTimer += Time.deltaTime;
        }
        else
        {
            bool released = input.ReleaseLeftPunch();
            if (!character.attack && released)
            {
                var a = character.currentAttack;
                if (a is null)
                {
                    Log.Error($"PlayerCharacterAttackInput on '{character.name}': no attack to throw; give the character at least one attack");
                    character.windUp = false;
                    character.attackButtonClickTimer = 0f;
                    return;
                }
                // Must be read before the timer is zeroed below; output multiplies this one value
                // into the throws for the whole strike.
                character.attackPower = a.PowerForHold(character.attackButtonClickTimer);
                EventManager.TriggerEvent(ReleaseEvent);
                character.attack = true;
                character.windUp = false;
                character.attackButtonClickTimer = 0f;
            }
            else if (released) character.windUp = false;
        }
    }

    public override void OnFixedUpdate(CharacterThinker character) { }

    static void PickAnAttack(CharacterThinker character)
    {
        var list = character.attacks;
        if (list.Count == 0)
        {
            Log.Error($"PlayerCharacterAttackInput on '{character.name}': the attacks list is empty");
            return;
        }
        character.currentAttack = list[GameRandom.Range(0, list.Count)];
    }
}

/// <summary>
/// Turns the attack state into joint drives and velocity changes: the wind-up pose while winding up, aimed
/// throws of the striking limbs during the strike's force window, the after-attack pose when it ends.
/// </summary>
[AssetMenu("Tumbleyard/Actitons/PlayerAttackOutput")]
public sealed class PlayerCharacterAttackOutput : CharacterAction
{
    public override void OnUpdate(CharacterThinker character) { }

    public override void OnFixedUpdate(CharacterThinker character)
    {
        var a = character.currentAttack;
        if (a is null) return;
        var parts = character.bpHolder!.bodyParts;
        var chest = parts[a.chestPart!].bodyPartRb!;
        var windHip = parts[a.windupHipBodyPart!];
        float dt = Time.fixedDeltaTime;

        if (character.windUp)
        {
            character.windTimer += dt;
            AttackPoses.Apply(parts, a.windupAttackPoses);
            // The factor is negative and grows with the step, so the chest's velocity is reversed
            // as well as scaled: a step of 0.01 s gives -0.3, turning a speed of 2 into -0.6.
            chest.velocity *= -30f * dt;
            if (windHip.bodyPartFaceDirection is { } face)
                face.bodyForward = new Vector3(face.bodyForward.X, a.windUpHipForward, face.bodyForward.Z);
            if (character.windTimer < 0.2f && a.jumpOnWindUp)
                chest.AddForce(a.jumpOnWindupForce * dt, ForceMode.VelocityChange);
        }

        if (character.attack)
        {
            float t = character.attackTimer + dt;
            // attackSpeed acts as a duration in seconds. With attackSpeed 0.5,
            // attackForceApplyPercent 0.4 and accuracyReduceFactor 0.25, the limbs are pushed
            // while t is under 0.2, but the aim follows the target only under 0.5 × (0.4 − 0.1) =
            // 0.15; from there the last direction is kept.
            if (t < a.attackSpeed * a.attackForceApplyPercent)
            {
                if (t < a.attackSpeed * (a.attackForceApplyPercent - a.attackForceApplyPercent * a.accuracyReduceFactor))
                {
                    var from = parts[a.bodyPartToHitWith!].bodyPartRb!.position;
                    character.attackTarget = Vec3.Normalized(character.target - from);
                }
                AttackPoses.Apply(parts, a.attackingAttackPoses);
                var ratios = a.attackForceRatio;
                for (int i = 0; i < ratios.Count; i++)
                {
                    var r = ratios[i];
                    parts[r.bodyPart!].bodyPartRb!.AddForce(character.attackTarget * (character.attackPower * r.forceRatio * dt), ForceMode.VelocityChange);
                }
                chest.AddForce(a.attackHipForce * dt, ForceMode.VelocityChange);
                chest.velocity *= -100f * dt;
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
            // Restarts the wind-up clock so the next wind-up gets its jump push, which is given
            // only while windTimer is under 0.2.
            character.windTimer = 0f;
        }
    }
}

/// <summary>Applies pose lists to the joints of a character.</summary>
public static class AttackPoses
{
    /// <summary>Sets damper, spring and maximum force of each pose's joint, then its target angular velocity; later poses win.</summary>
    public static void Apply(BodyPartTable<BodyPart> parts, List<AttackPose> poses)
    {
        for (int i = 0; i < poses.Count; i++)
        {
            var pose = poses[i];
            var joint = parts[pose.bodyPart!].bodyPartConfigJoint;
            if (joint is null) continue;
            // The drive is read, changed and assigned back, so its other settings stay as they
            // were. A jointDrive of (5, 200, 1000) means damper 5, spring 200, maximum force 1000.
            var drive = joint.slerpDrive;
            drive.positionDamper = pose.jointDrive.X;
            drive.positionSpring = pose.jointDrive.Y;
            drive.maximumForce = pose.jointDrive.Z;
            joint.slerpDrive = drive;
            joint.targetAngularVelocity = pose.targetAngularVelocity;
        }
    }
}
