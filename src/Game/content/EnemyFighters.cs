namespace Tumbleyard.Game.Content;

using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Combat;
using Tumbleyard.Game.Data;
using Tumbleyard.Game.Effects;
using Tumbleyard.Game.Match;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Navigation;
using Tumbleyard.Platform.Physics;
using Tumbleyard.Platform.Rendering;

/// <summary>
/// The three enemy kinds, each a complete fighter: a quick, small "Scrapper" in yellow who jabs and snap-kicks often, an
/// average "Brawler" in red who mixes straights, jabs and kicks, and a big, slow "Bruiser" in dark green who swings
/// haymakers and kicks from further out. Every copy draws its walking force, path speed, strike duration and rhythm
/// from its kind's ranges, so no two come at the player quite alike.
/// </summary>
public static class EnemyFighters
{
    public const string Tag = "Enemy";

    /// <summary>The scrapper's punches are thrown harder: its light fists would barely mark the player otherwise.</summary>
    public const float ScrapperPunch = 1.8f;

    public static readonly EnemyKind Scrapper = new()
    {
        Look = new FighterLook
        {
            Name = "Scrapper", Team = 2, Height = 0.86f, Build = 0.86f,
            Shirt = new Color(0.95f, 0.74f, 0.12f), Trousers = new Color(0.2f, 0.2f, 0.22f),
            Hair = new Color(0.55f, 0.22f, 0.08f), Skin = new Color(0.86f, 0.64f, 0.5f),
        },
        Attacks = [EnemyAttacks.Jab("Scrapper", ScrapperPunch), EnemyAttacks.Kick("Scrapper")],
        HitPoints = 2f, AttackPow = 1, AttackDistance = 1.1f, Experience = 3, FistWeight = 2.5f,
        WalkForce = new(200f, 220f), LegStrength = 1.6f, StepSeconds = 0.28f, PathSpeed = new(3f, 4f),
        StrikeDuration = new(0.55f, 0.65f), Rhythm = new(0.6f, 0.8f),
    };

    public static readonly EnemyKind Brawler = new()
    {
        Look = new FighterLook
        {
            Name = "Brawler", Team = 2,
            Shirt = new Color(0.82f, 0.18f, 0.15f), Trousers = new Color(0.24f, 0.16f, 0.12f), Hair = new Color(0.08f, 0.07f, 0.06f),
        },
        Attacks = [EnemyAttacks.Straight("Brawler"), EnemyAttacks.Jab("Brawler"), EnemyAttacks.Kick("Brawler")],
        HitPoints = 4f, AttackPow = 1, AttackDistance = 1.2f, Experience = 5,
        WalkForce = new(110f, 125f), LegStrength = 1.6f, PathSpeed = new(2.5f, 3.2f),
        StrikeDuration = new(0.5f, 0.6f), Rhythm = new(0.8f, 1.1f),
    };

    public static readonly EnemyKind Bruiser = new()
    {
        Look = new FighterLook
        {
            Name = "Bruiser", Team = 2, Height = 1.12f, Build = 1.3f,
            Shirt = new Color(0.2f, 0.42f, 0.22f), Trousers = new Color(0.12f, 0.12f, 0.14f),
            Hair = new Color(0.1f, 0.08f, 0.07f), Skin = new Color(0.7f, 0.5f, 0.38f), Shoes = new Color(0.3f, 0.18f, 0.1f),
        },
        Attacks = [EnemyAttacks.Haymaker("Bruiser"), EnemyAttacks.Kick("Bruiser")],
        HitPoints = 8f, AttackPow = 2, AttackDistance = 1.45f, Experience = 8,
        WalkForce = new(50f, 60f), LegStrength = 1.2f, StepSeconds = 0.45f, PathSpeed = new(1.8f, 2.4f),
        StrikeDuration = new(0.75f, 0.9f), Rhythm = new(1.3f, 1.7f),
    };

    /// <summary>Seconds a dead enemy lies on the floor before it goes back to its pool (and makes room for the next).</summary>
    public const float BodyLingers = 3f;

    public static readonly EnemyKind[] All = [Scrapper, Brawler, Bruiser];

    /// <summary>The live enemies.</summary>
    public static CharacterRuntimeSet EnemySet => SparringEnemy.EnemySet;

    /// <summary>What every enemy chases: the scene puts the player's chest in it.</summary>
    public static TransformVariable PlayerTarget => playerTarget ??= DataAsset.Create<TransformVariable>("PlayerTransform");
    static TransformVariable? playerTarget;

    static EnemyActions? actions;
    public static EnemyActions Actions => actions ??= new EnemyActions();

    static readonly Dictionary<EnemyKind, Template> templates = new();
    static readonly Dictionary<EnemyKind, LegsConfig> legs = new();

    /// <summary>The template of <paramref name="kind"/>, made once.</summary>
    public static Template Template(EnemyKind kind)
    {
        if (!templates.TryGetValue(kind, out var t))
            templates[kind] = t = FighterTemplate.Create(kind.Look, (root, body) => Configure(root, body, kind));
        return t;
    }

    /// <summary>Adds an enemy's brain, AI and navigation to a fighter being built.</summary>
    public static void Configure(SceneObject root, FighterBody body, EnemyKind kind)
    {
        root.tag = Tag;
        float s = kind.Strength;
        // pointing at an enemy aims at it
        foreach (var limb in body.Limbs) limb.so.layer = Playground.TargetLayer;
        foreach (var k in new[] { BodyParts.LeftThigh, BodyParts.RightThigh, BodyParts.LeftLowerLeg, BodyParts.RightLowerLeg })
            if (body[k].joint is { } j) j.slerpDrive = PlayerFighter.LegDrive;
        foreach (var k in new[] { BodyParts.LeftFoot, BodyParts.RightFoot })
            if (body[k].joint is { } j) j.slerpDrive = PlayerFighter.FootDrive;
        foreach (var k in new[] { BodyParts.LeftForearm, BodyParts.RightForearm })
            if (body[k].joint is { } j) j.lowAngularXLimit = new SoftJointLimit(-PlayerFighter.ElbowExtension);
        foreach (var k in new[] { BodyParts.LeftHand, BodyParts.RightHand, BodyParts.LeftForearm, BodyParts.RightForearm })
            body[k].rb.mass *= kind.FistWeight;
        foreach (var limb in body.Limbs)
        {
            // a heavier body needs its balance forces in proportion
            if (limb.so.GetComponent<CharacterMaintainHeight>() is { } mh) mh.pullUpForce *= s;
            if (limb.so.GetComponent<CharacterUpright>() is { } up) up.uprightForce *= s;
            if (limb.so.GetComponent<CharacterFaceDirection>() is { } fd) fd.facingForce *= s;
            // a copy taken from its pool again starts from the authored pose
            limb.so.AddComponent<JointFix>();
        }
        foreach (var k in new[] { BodyParts.LeftLowerLeg, BodyParts.RightLowerLeg })
            if (body[k].so.GetComponent<CharacterMaintainHeight>() is { } knee)
            {
                knee.desiredHeight = PlayerFighter.SwingKneeHeight * body.look.Height;
                knee.pullUpForce = PlayerFighter.SwingKneePull * s;
            }

        root.AddComponent<CharacterLegs>();
        var thinker = root.GetComponent<CharacterThinker>()!;
        thinker.RuntimeSet = EnemySet;
        thinker.speed = GameRandom.Range(kind.WalkForce.minValue, kind.WalkForce.maxValue) * s;
        thinker.attackPow = kind.AttackPow;
        if (!legs.TryGetValue(kind, out var legConfig)) legs[kind] = legConfig = EnemyActions.Legs(kind.Look.Name + "Legs", kind.LegStrength, kind.StepSeconds);
        thinker.legConfig = legConfig;
        thinker.actions.AddRange(Actions.list);
        thinker.attacks.AddRange(kind.Attacks);

        var health = root.GetComponent<CharacterHealth>()!;
        health.maxHP = new FloatReference(kind.HitPoints);
        health.currentHP = new FloatReference(kind.HitPoints);
        // a kill grants its experience; the body lies a while, then goes back to its pool
        int xp = kind.Experience;
        health.DeathEvent.Add(() => LevelManager.Instance.GainExp(xp), nameof(LevelManager.GainExp));
        var remover = root.AddComponent<DisableAfterSeconds>();
        health.DeathEvent.Add<float>(remover, nameof(remover.DisableAfter), remover.DisableAfter, BodyLingers);

        var agent = root.AddComponent<NavAgent>();
        agent.speed = GameRandom.Range(kind.PathSpeed.minValue, kind.PathSpeed.maxValue);
        root.AddComponent<CharacterNavMeshTarget>();
        root.AddComponent<AICharacterBrainInput>();
        var ai = root.AddComponent<CharacterBasicAI>();
        ai.target = PlayerTarget;
        ai.turns = MatchAssets.Turns;
        ai.rootBodyPart = BodyParts.Hip;
        ai.attackDistance = kind.AttackDistance;
        ai.moveNavigationSpeedVariable = kind.PathSpeed;
        ai.moveForceSpeedVariable = kind.WalkForce;
        ai.chargeTimePerDistance = kind.StrikeDuration;
        ai.timeBetweenShots = kind.Rhythm;
        ai.attackSpeed = GameRandom.Range(kind.StrikeDuration.minValue, kind.StrikeDuration.maxValue);
        ai.attackDelay = GameRandom.Range(kind.Rhythm.minValue, kind.Rhythm.maxValue);
        FighterFeedback.AddEnemy(root, body);
        MatchRound.WireEnemy(root);
    }
}
