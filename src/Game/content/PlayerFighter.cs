namespace Tumbleyard.Game.Content;

using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;

/// <summary>
/// The player's fighter: the fighter body with the pointer-and-keys brain. The pointer aims at the floor,
/// head, chest and hip turn to the aim, the keys walk it on the procedural legs, and holding and releasing
/// the pointer button charges and throws a punch or a kick.
/// </summary>
public static class PlayerFighter
{
    public const string Tag = "Player";

    /// <summary>Softer leg joints let the gait swing the legs (measured: 1.6-2.5 m/s at spring 100-300, 0.9 m/s at 1000).</summary>
    public static readonly JointDrive LegDrive = new(300f, 30f, 1000f);
    public static readonly JointDrive FootDrive = new(200f, 20f, 1000f);
    /// <summary>Size of the walking force on the hip.</summary>
    public const float WalkForce = 100f;
    /// <summary>How far the elbows open past the guard, in degrees: a punch straightens the arm.</summary>
    public const float ElbowExtension = 90f;
    /// <summary>The swing leg's knee is held this high (share of the look's height) with this pull, so each step clears the floor.</summary>
    public const float SwingKneeHeight = 0.8f, SwingKneePull = 300f;
    /// <summary>The gait's strength of lifting and swinging (80 by default drags the feet on every other step).</summary>
    public const float LegLiftForce = 120f;
    /// <summary>
    /// A kick takes its leg from the gait and the other leg stands, pressed down, until the kicking foot lands or this many
    /// seconds after the kick have passed: walking on through a kick lifted the standing foot too.
    /// </summary>
    public const bool StandThroughKicks = true;
    public const float KickLandingSeconds = 0.3f;
    /// <summary>How far ahead of the hip the pad's right stick aims, in metres: about one step and an arm's reach.</summary>
    public const float StickAimReach = 2f;

    /// <summary>Coins the player's fighter sheds when it is hit.</summary>
    public const int CoinsWhenHit = 0;

    static PlayerActions? actions;

    /// <summary>The shared action assets of the player's brain, made once.</summary>
    public static PlayerActions Actions => actions ??= new PlayerActions();

    /// <summary>The characters of the player's side.</summary>
    public static CharacterRuntimeSet PlayerSet => playerSet ??= DataAsset.Create<CharacterRuntimeSet>("PlayerRuntimeSet");
    static CharacterRuntimeSet? playerSet;

    /// <summary>The player's template.</summary>
    public static Template Create(FighterLook? look = null)
        => FighterTemplate.Create(look ?? FighterLook.Blue, (root, body) => Configure(root, body, player: true));

    /// <summary>
    /// Adds the player's brain to a fighter being built. <paramref name="player"/> false makes a copy that reads the
    /// same keys but is not the main player (the benchmark's walkers).
    /// </summary>
    public static void Configure(SceneObject root, FighterBody body, bool player)
    {
        if (player) root.tag = Tag;
        foreach (var kind in new[] { BodyParts.LeftThigh, BodyParts.RightThigh, BodyParts.LeftLowerLeg, BodyParts.RightLowerLeg })
            if (body[kind].joint is { } j) j.slerpDrive = LegDrive;
        foreach (var kind in new[] { BodyParts.LeftFoot, BodyParts.RightFoot })
            if (body[kind].joint is { } j) j.slerpDrive = FootDrive;
        foreach (var kind in new[] { BodyParts.LeftForearm, BodyParts.RightForearm })
            if (body[kind].joint is { } j) j.lowAngularXLimit = new SoftJointLimit(-ElbowExtension);
        foreach (var kind in new[] { BodyParts.LeftLowerLeg, BodyParts.RightLowerLeg })
            if (body[kind].so.GetComponent<CharacterMaintainHeight>() is { } knee)
            {
                knee.desiredHeight = SwingKneeHeight * body.look.Height;
                knee.pullUpForce = SwingKneePull;
            }

        root.AddComponent<CharacterInput>();
        root.AddComponent<CharacterLegs>();
        var thinker = root.GetComponent<CharacterThinker>()!;
        thinker.amIMainPlayer = player;
        thinker.RuntimeSet = PlayerSet;
        thinker.speed = WalkForce;
        thinker.legConfig = Actions.legs;
        thinker.actions.AddRange(Actions.list);
        thinker.attacks.AddRange(Attacks.All);
        // a beaten player drops nothing: coins come from hitting, not from being hit
        thinker.coinsToDrop = CoinsWhenHit;
        // until the pointer first aims, look ahead of where the fighter stands
        thinker.target = root.transform.TransformPoint(new System.Numerics.Vector3(0f, 0f, 4f)) with { Y = 0f };
        if (!player) return;
        FighterFeedback.AddPlayer(root, body, MatchAssets.PlayerTarget);
        PlaytestBots.Attach(root);
        MatchRound.WirePlayer(root);
    }
}
