namespace Tumbleyard.Game.Content;

using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Combat;
using Tumbleyard.Platform.Core;

/// <summary>
/// The enemies' shared action assets: face the target, turn the body to it, step with the legs, strike on the AI's
/// rhythm and walk. The AI components beside the thinker write the intentions these read.
/// </summary>
public sealed class EnemyActions
{
    public readonly PlayerSetDirectionInput direction = DataAsset.Create<PlayerSetDirectionInput>("EnemySetDirectionInput");
    public readonly PlayerSetDirectionOutput facing = DataAsset.Create<PlayerSetDirectionOutput>("EnemySetDirection");
    public readonly PlayerCharacterLegsInput legsInput = DataAsset.Create<PlayerCharacterLegsInput>("EnemyLegsInput");
    public readonly PlayerCharacterSimpleAttackOutputAI strike = DataAsset.Create<PlayerCharacterSimpleAttackOutputAI>("EnemySimpleAttackOutput");
    public readonly PlayerCharacterMoveActionOutput walk = DataAsset.Create<PlayerCharacterMoveActionOutput>("EnemyMovementActionOutput");

    /// <summary>In running order.</summary>
    public readonly List<CharacterAction> list;

    public EnemyActions()
    {
        direction.hip = BodyParts.Hip;
        facing.chest = BodyParts.Chest;
        facing.hip = BodyParts.Hip;
        facing.head = BodyParts.Head;
        facing.useChestToFaceTarget = facing.useHipToFaceTarget = facing.useHeadToFaceTarget = true;
        walk.chest = BodyParts.Chest;
        walk.hip = BodyParts.Hip;
        walk.head = BodyParts.Head;
        list = [direction, facing, legsInput, strike, walk];
    }

    /// <summary>A legs configuration with the gait's forces at <paramref name="strength"/> times the player's, stepping every <paramref name="stepSeconds"/>.</summary>
    public static LegsConfig Legs(string name, float strength, float stepSeconds)
    {
        var legs = DataAsset.Create<LegsConfig>(name);
        legs.feet.AddRange([BodyParts.LeftFoot, BodyParts.RightFoot]);
        legs.legs.AddRange([BodyParts.LeftLowerLeg, BodyParts.RightLowerLeg]);
        legs.thighs.AddRange([BodyParts.LeftThigh, BodyParts.RightThigh]);
        legs.chest = BodyParts.Chest;
        legs.liftForce = PlayerFighter.LegLiftForce * strength;
        legs.holdDownForce *= strength;
        legs.moveForwardForce *= strength;
        legs.legRate = stepSeconds;
        return legs;
    }
}
