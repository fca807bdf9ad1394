/*
 * Creates the action assets of the player's brain and fills in the body parts, aim layers and leg
 * tuning they work with. PlayerFighter makes one set on first use and keeps it, so each fighter it
 * configures is given these same instances. Its Configure appends the list to the thinker's
 * actions and hands over the legs configuration separately, as legConfig.
 */
namespace Tumbleyard.Game.Content;

using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Combat;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;

/// <summary>The player's action assets and legs configuration.</summary>
public sealed class PlayerActions
{
    public readonly PlayerCharacterSetTargetInput aim = DataAsset.Create<PlayerCharacterSetTargetInput>("PlayerSetTargetInput");
    public readonly PlayerCharacterMoveActionInput move = DataAsset.Create<PlayerCharacterMoveActionInput>("PlayerMovementActionInput");
    public readonly PlayerSetDirectionInput direction = DataAsset.Create<PlayerSetDirectionInput>("PlayerSetDirectionInput");
    public readonly PlayerSetDirectionOutput facing = DataAsset.Create<PlayerSetDirectionOutput>("PlayerSetDirection");
    public readonly PlayerCharacterLegsInput legsInput = DataAsset.Create<PlayerCharacterLegsInput>("PlayerLegsInput");
    public readonly PlayerCharacterAttackInput attackInput = DataAsset.Create<PlayerCharacterAttackInput>("PlayerAttackInput");
    public readonly PlayerCharacterAttackOutput attackOutput = DataAsset.Create<PlayerCharacterAttackOutput>("PlayerAttackOutput");
    public readonly PlayerCharacterMoveActionOutput walk = DataAsset.Create<PlayerCharacterMoveActionOutput>("PlayerMovementActionOutput");
    /// <summary>
    /// Settings rather than an action, so it stays out of the list.
    /// </summary>
    public readonly LegsConfig legs = DataAsset.Create<LegsConfig>("PlayerLegsConfig");

    /// <summary>In running order.</summary>
    public readonly List<CharacterAction> list;

    public PlayerActions()
    {
        // the floor, and targets such as the practice dummy, so that pointing at a target aims at it
        aim.layer = LayerMask.GetMask("Ground") | 1 << Playground.TargetLayer;
        aim.hip = BodyParts.Hip;
        aim.stickReach = PlayerFighter.StickAimReach;
        direction.hip = BodyParts.Hip;
        facing.chest = BodyParts.Chest;
        facing.hip = BodyParts.Hip;
        facing.head = BodyParts.Head;
        facing.useChestToFaceTarget = facing.useHipToFaceTarget = facing.useHeadToFaceTarget = true;
        walk.chest = BodyParts.Chest;
        walk.hip = BodyParts.Hip;
        walk.head = BodyParts.Head;

        // Left comes before right in all three lists, so one index means the same side in each.
        legs.feet.AddRange([BodyParts.LeftFoot, BodyParts.RightFoot]);
        legs.legs.AddRange([BodyParts.LeftLowerLeg, BodyParts.RightLowerLeg]);
        legs.thighs.AddRange([BodyParts.LeftThigh, BodyParts.RightThigh]);
        legs.chest = BodyParts.Chest;
        legs.liftForce = PlayerFighter.LegLiftForce;
        legs.standThroughStrikes = PlayerFighter.StandThroughKicks;
        // With standThroughStrikes on, this caps the wait for the kicking foot to land at 0.3
        // seconds.
        legs.strikeLandingSeconds = PlayerFighter.KickLandingSeconds;

        // Inputs go ahead of their outputs: move before walk, direction before facing, attackInput
        // before attackOutput. A new action reaches the thinker only if it is added here.
        list = [aim, move, direction, facing, legsInput, attackInput, attackOutput, walk];
    }
}
