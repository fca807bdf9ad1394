namespace Tumbleyard.Game.Content;

using Tumbleyard.Game.App;
using Tumbleyard.Game.Camera;
using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Combat;
using Tumbleyard.Game.Effects;
using Tumbleyard.Game.Match;
using Tumbleyard.Platform.CameraRig;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;
using Tumbleyard.Platform.Rendering;

/// <summary>
/// The arena with the player's fighter in the middle and a practice dummy to strike at: aim with the pointer,
/// hold and release its button to punch or kick, walk with WASD.
/// </summary>
public static class Playground
{
    public const string SceneName = "Playground";
    /// <summary>
    /// Where the dummy stands: ahead and to the right of the player, a short step away and clear of its walking line, so
    /// the camera sees a strike at it from behind and to the side.
    /// </summary>
    public static readonly Vector3 DummyPosition = new(0.68f, 0f, 0.42f);
    /// <summary>The layer of things the pointer can aim at besides the floor.</summary>
    public const int TargetLayer = 9;
    public const string TargetLayerName = "Target";
    /// <summary>The dummy's padded body: its radius and the heights of its bottom and top.</summary>
    public const float DummyRadius = 0.25f, PadBottom = 0.5f, PadTop = 1.75f;
    /// <summary>Overall height, the post's radius and the base's radius and thickness.</summary>
    public const float DummyHeight = 1.9f, PostRadius = 0.06f, BaseRadius = 0.42f, BaseThickness = 0.08f;

    static readonly Color Canvas = new(0.86f, 0.74f, 0.5f), Strap = new(0.42f, 0.24f, 0.14f),
        Wood = new(0.5f, 0.33f, 0.19f), BaseColor = new(0.24f, 0.24f, 0.27f), Target = new(0.82f, 0.16f, 0.12f);

    /// <summary>
    /// Where the sparring enemy stands: ahead and to the left, about as far as the dummy, turned to face the player.
    /// </summary>
    public static readonly Vector3 EnemyPosition = new(-0.9f, 0f, 0.3f);
    /// <summary>The player's damage per applied hit.</summary>
    public const int PlayerAttackPow = 10;
    /// <summary>Seconds from the enemy's death to its revival with full health.</summary>
    public const float ReviveDelay = 3f;

    public static void Build(Scene scene)
    {
        AppServices.Ensure();
        EffectTemplates.CreateController();
        Arena.Build().AddComponent<FootstepSound>();
        // the display first: the player's health takes its bar when the fighter is enabled
        MatchRound.Create(PlaygroundHud.Create(), AppServices.Progress!, topRightFree: false);
        var player = EngineObject.Instantiate(PlayerFighter.Create(), Vector3.Zero, Quaternion.Identity);
        player.GetComponent<CharacterThinker>()!.attackPow = PlayerAttackPow;
        SparringEnemy(EnemyPosition);
        Dummy(DummyPosition).AddComponent<CollisionImpactSounds>().clips = GameSounds.Bank.impacts;
        SetUpCamera();
        PlaygroundAim.Create(PlayerFighter.Tag);
        new SceneObject("Music").AddComponent(new MusicCue { music = "BGM1", fadeOut = ["BGM2"] });
    }

    /// <summary>
    /// The main camera behind and above the player, looking down at the fighting ground so the pointer's ray meets the
    /// floor, and following the fighter with the dummy in the picture.
    /// </summary>
    static void SetUpCamera()
    {
        var cam = SceneObject.FindWithTag("MainCamera");
        if (cam is null)
        {
            Log.Warning("Playground: the arena has no main camera to follow the fighter with");
            return;
        }
        cam.GetComponent<Camera>()!.fieldOfView = 50f;
        // the follow moves the rig; hits shake the camera beneath it
        var rig = new SceneObject("CameraRig");
        rig.transform.SetPositionAndRotation(cam.transform.position, cam.transform.rotation);
        cam.transform.SetParent(rig.transform, false);
        cam.transform.localPosition = Vector3.Zero;
        cam.transform.localRotation = Quaternion.Identity;
        var shaker = cam.AddComponent<CameraShaker>();
        shaker.defaultPosInfluence = ShakePosition;
        shaker.defaultRotInfluence = ShakeTurn;
        var follow = rig.AddComponent<PlaygroundCamera>();
        follow.followTag = PlayerFighter.Tag;
        follow.followPart = BodyParts.Hip;
        follow.pointOfInterest = DummyPosition + new Vector3(0f, 1f, 0f);
    }

    /// <summary>Camera shake per unit of a shake's magnitude: metres of offset and degrees of turn on the camera's axes.</summary>
    public static readonly Vector3 ShakePosition = new(0.012f, 0.012f, 0.006f), ShakeTurn = new(0.2f, 0.2f, 0.35f);

    /// <summary>The enemy that stands and faces the player, revived with full health a while after each knock-out.</summary>
    public static SceneObject SparringEnemy(Vector3 at)
    {
        var toPlayer = -at with { Y = 0f };
        var enemy = EngineObject.Instantiate(Tumbleyard.Game.Content.SparringEnemy.Create(), at, Quat.LookRotation(Vec3.Normalized(toPlayer)));
        var partner = new SceneObject("SparringPartner").AddComponent<SparringPartner>();
        partner.fighter = enemy;
        partner.reviveDelay = ReviveDelay;
        var health = enemy.GetComponent<CharacterHealth>()!;
        health.DeathEvent.Add(partner, nameof(partner.ReviveLater), partner.ReviveLater);
        return enemy;
    }

    /// <summary>
    /// A practice dummy on a fixed body: a padded canvas body with leather straps and a red target patch, on a wooden
    /// post set in a heavy round base. It takes strikes and does not move.
    /// </summary>
    public static SceneObject Dummy(Vector3 at)
    {
        var so = new SceneObject("PracticeDummy") { layer = TargetLayer };
        so.transform.position = at;
        var rb = so.AddComponent<RigidBody>();
        rb.isKinematic = true;
        rb.mass = 50f;
        float padHeight = PadTop - PadBottom, padMid = (PadTop + PadBottom) * 0.5f;
        var pad = so.AddComponent<CapsuleCollider>();
        pad.radius = DummyRadius;
        pad.height = padHeight;
        pad.center = new Vector3(0f, padMid, 0f);
        var post = so.AddComponent<BoxCollider>();
        post.size = new Vector3(PostRadius * 2f, PadBottom, PostRadius * 2f);
        post.center = new Vector3(0f, PadBottom * 0.5f, 0f);
        var foot = so.AddComponent<BoxCollider>();
        foot.size = new Vector3(BaseRadius * 1.6f, BaseThickness, BaseRadius * 1.6f);
        foot.center = new Vector3(0f, BaseThickness * 0.5f, 0f);

        so.AddChildLook("base", Mesh.Cylinder, new Vector3(0f, BaseThickness * 0.5f, 0f), Quaternion.Identity,
            new Vector3(BaseRadius * 2f, BaseThickness, BaseRadius * 2f), BaseColor);
        so.AddChildLook("baseRim", Mesh.Cylinder, new Vector3(0f, BaseThickness + 0.01f, 0f), Quaternion.Identity,
            new Vector3(BaseRadius * 1.3f, 0.02f, BaseRadius * 1.3f), BaseColor * 1.35f);
        so.AddChildLook("post", Mesh.Cylinder, new Vector3(0f, (DummyHeight + BaseThickness) * 0.5f, 0f), Quaternion.Identity,
            new Vector3(PostRadius * 2f, DummyHeight - BaseThickness, PostRadius * 2f), Wood);
        so.AddChildLook("pad", Mesh.Capsule, new Vector3(0f, padMid, 0f), Quaternion.Identity,
            new Vector3(DummyRadius * 2f, padHeight, DummyRadius * 2f), Canvas);
        foreach (float y in new[] { PadBottom + 0.22f, padMid + 0.05f, PadTop - 0.25f })
            so.AddChildLook("strap", Mesh.Cylinder, new Vector3(0f, y, 0f), Quaternion.Identity,
                new Vector3(DummyRadius * 2.04f, 0.05f, DummyRadius * 2.04f), Strap).castShadows = false;
        // a target patch on every side, so one always faces the player
        for (int i = 0; i < 4; i++)
        {
            var turn = Quat.Euler(0f, i * 90f, 0f);
            so.AddChildLook("patch", Mesh.Box, Vector3.Transform(new Vector3(0f, padMid + 0.28f, DummyRadius * 0.97f), turn), turn,
                new Vector3(0.16f, 0.16f, 0.02f), Target).castShadows = false;
        }
        so.AddChildLook("cap", Mesh.Sphere, new Vector3(0f, DummyHeight, 0f), Quaternion.Identity, new Vector3(0.1f, 0.1f, 0.1f), Wood);
        return so;
    }
}
