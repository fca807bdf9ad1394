namespace Tumbleyard.Game.Content;

using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Data;
using Tumbleyard.Platform.Core;

/// <summary>
/// A practice opponent of the enemies' side: the fighter body with a brain that only turns it to face the player. It
/// does not walk or strike, and has few hit points so practice reaches a knock-out quickly.
/// </summary>
public static class SparringEnemy
{
    public const string Tag = "Enemy";
    public const float HitPoints = 30f;
    public const int Coins = 4;

    static EnemyActions? actions;
    static CharacterRuntimeSet? enemySet;

    /// <summary>The characters of the enemies' side.</summary>
    public static CharacterRuntimeSet EnemySet => enemySet ??= DataAsset.Create<CharacterRuntimeSet>("EnemyRuntimeSet");

    public static Template Create(FighterLook? look = null) => FighterTemplate.Create(look ?? FighterLook.Red, Configure);

    static void Configure(SceneObject root, FighterBody body)
    {
        root.tag = Tag;
        // pointing at the enemy aims at it, as at the practice dummy
        foreach (var limb in body.Limbs)
        {
            limb.so.layer = Playground.TargetLayer;
            // revived, it stands again in its authored pose where it started, not flung up from where it lay
            limb.so.AddComponent<JointFix>();
        }
        var a = actions ??= new EnemyActions();
        var thinker = root.GetComponent<CharacterThinker>()!;
        thinker.RuntimeSet = EnemySet;
        thinker.coinsToDrop = Coins;
        thinker.actions.AddRange(a.list);
        thinker.target = root.transform.TransformPoint(new Vector3(0f, 0f, 4f)) with { Y = 0f };
        var health = root.GetComponent<CharacterHealth>()!;
        health.maxHP = new FloatReference(HitPoints);
        health.currentHP = new FloatReference(HitPoints);
        FighterFeedback.AddEnemy(root, body);
        MatchRound.WireEnemy(root);
    }

    /// <summary>Face the player: aim at it, turn the hip, chest and head to it.</summary>
    sealed class EnemyActions
    {
        public readonly List<CharacterAction> list;

        public EnemyActions()
        {
            var aim = DataAsset.Create<SetTargetToOpponent>("EnemySetTargetToPlayer");
            aim.opponents = PlayerFighter.PlayerSet;
            var direction = DataAsset.Create<PlayerSetDirectionInput>("EnemySetDirectionInput");
            direction.hip = BodyParts.Hip;
            var facing = DataAsset.Create<PlayerSetDirectionOutput>("EnemySetDirection");
            facing.chest = BodyParts.Chest;
            facing.hip = BodyParts.Hip;
            facing.head = BodyParts.Head;
            facing.useChestToFaceTarget = facing.useHipToFaceTarget = facing.useHeadToFaceTarget = true;
            list = [aim, direction, facing];
        }
    }
}
