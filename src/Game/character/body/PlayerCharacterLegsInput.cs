/*
 * Connects a character's leg component to its limbs and tuning, then switches its gait on and off.
 * Initialization looks up the limbs chosen in the legs config through the body-part holder and
 * copies the tuning numbers across, so later edits to the config reach the legs only when
 * initialization runs again. After that, each update passes on the thinker's input direction and
 * compares its walking flag with that of the legs; the physics step adds nothing here.
 */
namespace Tumbleyard.Game.Character.Body;

using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Data;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;

/// <summary>Wires and tunes the legs from the thinker's <see cref="LegsConfig"/> and starts or stops them from its walking flag.</summary>
[AuthoringMenu("Tumbleyard/Actitons/PlayerLegsInput")]
public sealed class PlayerCharacterLegsInput : CharacterAction
{
    public override void OnInitialize(CharacterThinker character)
    {
        var legs = character.legs;
        var config = character.legConfig;
        var holder = character.bpHolder;
        if (legs is null || config is null || holder is null)
        {
            Log.Error($"PlayerCharacterLegsInput on '{character.name}': the character needs legs, a legs config and a body-part holder");
            return;
        }
        // Checked before the first write, so a config that is too short leaves the legs untouched;
        // entries past the second are accepted but not read.
        if (config.feet.Count < 2 || config.legs.Count < 2 || config.thighs.Count < 2 || config.chest is null)
        {
            Log.Error($"LegsConfig '{config.name}' needs two feet, two lower legs, two thighs and a chest");
            return;
        }
        // The index is the side, so element i of feet, legs and thighs must belong to the same
        // leg.
        for (int i = 0; i < 2; i++)
        {
            legs.feet[i] = holder.bodyParts[config.feet[i]].bodyPartRb;
            // Takes the foot body, the same one as in `feet`; the config's lower legs go to
            // `shins` and `legHeights` instead.
            legs.legs[i] = holder.bodyParts[config.feet[i]].bodyPartRb;
            legs.shins[i] = holder.bodyParts[config.legs[i]].bodyPartRb;
            legs.thighs[i] = holder.bodyParts[config.thighs[i]].bodyPartRb;
            legs.legHeights[i] = holder.bodyParts[config.legs[i]].bodyPartMaintainHeight;
            legs.footLimbs[i] = holder.bodyParts[config.feet[i]];
        }
        legs.chestBody = holder.bodyParts[config.chest].bodyPartRb;
        legs.legRate = config.legRate;
        legs.legRateIncreaseByVelocity = config.legRateIncreaseBy;
        legs.liftForce = config.liftForce;
        legs.holdDownForce = config.holdDownForce;
        legs.moveForwardForce = config.moveForwardForce;
        legs.inFrontVelocityM = config.inFrontVelocityM;
        legs.chestBendDownForce = config.chestBendDownForce;
        legs.closingSteps = config.closingSteps;
        legs.closingStepReach = config.closingStepReach;
        legs.standThroughStrikes = config.standThroughStrikes;
        legs.strikeLandingSeconds = config.strikeLandingSeconds;
        legs.StopWalking();
        SetMaxAngular(legs.legs);
        SetMaxAngular(legs.feet);
        SetMaxAngular(legs.thighs);
        SetMaxAngular(legs.shins);
    }

    /// <summary>
    /// Sets the spin limit to 40 and skips limbs without a rigid body.
    /// </summary>
    static void SetMaxAngular(RigidBody?[] bodies)
    {
        foreach (var b in bodies)
            if (b is not null) b.maxAngularVelocity = 40f;
    }

    public override void OnUpdate(CharacterThinker character)
    {
        var legs = character.legs;
        if (legs is null) return;
        // Copied before the flags are compared, so a walk starting now already has this frame's
        // direction.
        legs.inputDirection = character.inputDirection;
        // Acts only when the flags differ, so a held walk isn't restarted each frame.
        if (character.walking && !legs.walking) legs.StartWalking();
        else if (!character.walking && legs.walking) legs.StopWalking();
    }

    public override void OnFixedUpdate(CharacterThinker character) { }
}
