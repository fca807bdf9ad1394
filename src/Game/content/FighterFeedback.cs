namespace Tumbleyard.Game.Content;

using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Combat;
using Tumbleyard.Game.Data;
using Tumbleyard.Game.Match;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;
using Tumbleyard.Platform.Rendering;

/// <summary>
/// What makes a fighter's strikes seen and heard: the hit/miss tracker with its wind-up glow and charge sound, trails on
/// the limbs that strike, blood on heavy hits, and for the player the charge meter, the aiming marker under the feet and
/// the transform coins and enemies head for.
/// </summary>
public static class FighterFeedback
{
    /// <summary>The limbs a strike can be thrown with: each gets a trail.</summary>
    public static readonly BodyPart[] StrikingLimbs = [BodyParts.LeftHand, BodyParts.RightHand, BodyParts.LeftFoot, BodyParts.RightFoot];

    /// <summary>The player's swoosh: width, life, minimum point spacing and colours (warm white into gold).</summary>
    public const float PlayerTrailWidth = 0.14f, PlayerTrailTime = 0.16f, TrailVertexDistance = 0.03f;
    static readonly Color PlayerTrailStart = new(1f, 0.96f, 0.8f, 0.9f), PlayerTrailEnd = new(1f, 0.7f, 0.2f, 0f);
    /// <summary>An enemy's live strike leaves a thinner red streak.</summary>
    public const float EnemyTrailWidth = 0.1f, EnemyTrailTime = 0.14f;
    static readonly Color EnemyTrailStart = new(1f, 0.3f, 0.2f, 0.85f), EnemyTrailEnd = new(0.7f, 0.05f, 0.05f, 0f);

    /// <summary>The charge meter's fill: pale green when empty, hot red when full.</summary>
    public static readonly Color ChargeEmpty = new(0.45f, 0.9f, 0.45f), ChargeFull = new(1f, 0.22f, 0.12f);
    /// <summary>The power bar once the charge is full: a release now hits hardest and knocks the enemy down.</summary>
    public static readonly Color ChargeReady = new(1f, 0.86f, 0.18f);

    /// <summary>The aiming marker: a chevron this long and wide, just ahead of the fighter's feet.</summary>
    public const float MarkerLength = 0.5f, MarkerWidth = 0.55f, MarkerAhead = 0.55f;
    static readonly Color MarkerColor = new(1f, 0.92f, 0.55f, 0.55f);
    /// <summary>The ring that marks the player's fighter among the others: its width across (metres) and colour, with a soft glow inside.</summary>
    public const float PlayerRingSize = 1.25f;
    public const string PlayerRingName = "PlayerRing";
    static readonly Color PlayerRingColor = new(0.2f, 0.85f, 1f, 1f), PlayerGlowColor = new(0.2f, 0.75f, 1f, 0.35f);

    /// <summary>Adds the player's feedback; call after the thinker exists.</summary>
    public static void AddPlayer(SceneObject root, FighterBody body, TransformVariable target)
    {
        var tracker = root.AddComponent<CharacterHitMissTracker>();
        tracker.windUpTemplate = FeedbackTemplates.ChargeGlow;
        tracker.windupclips = FeedbackTemplates.ChargeLoops;
        foreach (var kind in StrikingLimbs) AddWeaponTrail(body[kind]);
        AddBlood(body, BodyParts.Chest);

        var meter = root.AddComponent<CharacterAttackSliderUI>();
        meter.m_ZeroHealthColor = ChargeEmpty;
        meter.m_FullHealthColor = ChargeFull;
        meter.m_ChargedColor = ChargeReady;
        root.AddComponent<AttackWindupSound>();

        var canvas = new SceneObject(CharacterUI.CanvasName, root.transform);
        var arrow = new SceneObject("AimChevron", canvas.transform);
        // the canvas's up axis points at the target and its forward axis down; the image lies in its own XZ plane
        arrow.transform.localRotation = Quat.Euler(-90f, 0f, 0f);
        arrow.transform.localPosition = new Vector3(0f, MarkerAhead, 0f);
        arrow.AddComponent(new WorldImage { texture = FeedbackTemplates.Chevron, size = new Vector2(MarkerWidth, MarkerLength), color = MarkerColor });
        var ring = new SceneObject(PlayerRingName, canvas.transform);
        ring.transform.localRotation = Quat.Euler(-90f, 0f, 0f);
        ring.AddComponent(new WorldImage { texture = WorldImage.DiscTexture, size = new Vector2(PlayerRingSize, PlayerRingSize) * 0.9f, color = PlayerGlowColor });
        ring.AddComponent(new WorldImage { texture = WorldImage.RingTexture, size = new Vector2(PlayerRingSize, PlayerRingSize), color = PlayerRingColor });
        var ui = root.AddComponent<CharacterUI>();
        ui.playerCanvas = canvas.transform;
        ui.playerRootPart = BodyParts.Hip;

        body[BodyParts.Chest].so.AddComponent(new SetPlayerAsTarget { target = target });
    }

    /// <summary>Adds an enemy's feedback: the red wind-up glow, the alert over its head and red streaks on live strikes.</summary>
    public static void AddEnemy(SceneObject root, FighterBody body)
    {
        var tracker = root.AddComponent<CharacterSimpleHitMissTracker>();
        tracker.windUpTemplate = FeedbackTemplates.EnemyGlow;
        tracker.windUpAlertTemplate = EffectTemplates.Alert;
        foreach (var kind in StrikingLimbs)
            body[kind].so.AddComponent(new TrailRenderer
            {
                emitting = false, time = EnemyTrailTime, startWidth = EnemyTrailWidth, minVertexDistance = TrailVertexDistance,
                startColor = EnemyTrailStart, endColor = EnemyTrailEnd, additive = true,
            });
        AddBlood(body, BodyParts.Chest);
    }

    static void AddBlood(FighterBody body, BodyPart at)
    {
        var blood = body[at].so.AddComponent<CharacterHitParticleEffect>();
        blood.template = FeedbackTemplates.PooledBlood;
        blood.bodyPartToSpawnBlood = at;
    }

    /// <summary>A switched-off child at the limb's striking end carrying the swoosh.</summary>
    static void AddWeaponTrail(FighterLimb limb)
    {
        var so = new SceneObject("WeaponTrail", limb.so.transform, active: false);
        so.transform.localPosition = limb.collider is BoxCollider box ? box.center : Vector3.Zero;
        so.AddComponent(new TrailRenderer
        {
            emitting = false, time = PlayerTrailTime, startWidth = PlayerTrailWidth, minVertexDistance = TrailVertexDistance,
            startColor = PlayerTrailStart, endColor = PlayerTrailEnd, additive = true,
        });
        so.AddComponent<WeaponTrail>();
    }
}
