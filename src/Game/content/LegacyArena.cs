namespace Tumbleyard.Game.Content;

using Tumbleyard.Game.Camera;
using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Legacy;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;
using Tumbleyard.Platform.Rendering;
using Tumbleyard.Platform.UI;

/// <summary>
/// The earlier keyboard-and-pad fighter on its own: one fighter whose arms and legs are driven directly by the legacy
/// punching and kicking components from keys and pad buttons, aiming at the floor point under the pointer, with a practice
/// dummy in front of it and the keys on screen.
/// </summary>
public static class LegacyArena
{
    public const string SceneName = "LegacyFighter";
    public const string FighterTag = "Player";
    /// <summary>The dummy stands ahead and to the right of the fighter, where the camera sees it past the fighter.</summary>
    public static readonly Vector3 DummyPosition = new(0.55f, 0f, 0.8f);
    /// <summary>
    /// Strike strengths. The arm is thrown by velocity changes of power × dt a step for a tenth of a second, so the
    /// authored 1300 adds 13 m/s a step to a half-kilo hand; 300 lands a visible punch that the fighter stands through.
    /// The kick's left leg pushes by impulses, so it keeps the stock 1300 (a 1.5 kg foot takes 8.7 m/s a step).
    /// </summary>
    public const float PunchPower = 1300f, KickPower = 1300f;
    /// <summary>Controller number with no reader of its own: the fighter's buttons come from <see cref="LegacyKeys"/> only.</summary>
    public const int NoReader = 2;

    static readonly Color MarkerColor = new(1f, 0.82f, 0.3f, 0.9f);

    public static void Build(Scene scene)
    {
        AppServices.Ensure();
        Arena.Build();
        var marker = new SceneObject("PunchTarget");
        marker.AddChildLook("look", Mesh.Sphere, Vector3.Zero, Quaternion.Identity, new Vector3(0.12f, 0.12f, 0.12f), MarkerColor).castShadows = false;
        EngineObject.Instantiate(Create(marker.transform), Vector3.Zero, Quaternion.Identity);
        Playground.Dummy(DummyPosition);
        SetUpCamera();
        Help();
    }

    /// <summary>The legacy fighter's template; its punches aim at <paramref name="marker"/>.</summary>
    public static Template Create(Transform? marker)
        => FighterTemplate.Create(FighterLook.Blue with { Name = "LegacyFighter" }, (root, body) => Configure(root, body, marker));

    static void Configure(SceneObject root, FighterBody body, Transform? marker)
    {
        root.tag = FighterTag;
        var input = root.AddComponent<CharacterInput>();
        input.controllerID = NoReader;
        input.extraReader = LegacyKeys.Read;
        root.AddComponent<LegacyFighterController>();

        var punch = root.AddComponent<LegacyPunching>();
        punch.chestBody = body[BodyParts.Chest].rb;
        punch.punchPower = PunchPower;
        punch.target = marker;
        Arm(punch, 0, body, BodyParts.LeftUpperArm, BodyParts.LeftForearm, BodyParts.LeftHand);
        Arm(punch, 1, body, BodyParts.RightUpperArm, BodyParts.RightForearm, BodyParts.RightHand);

        var kick = root.AddComponent<LegacyKicking>();
        kick.chestBody = body[BodyParts.Chest].rb;
        kick.kickPower = KickPower;
        Leg(kick, 0, body, BodyParts.LeftThigh, BodyParts.LeftLowerLeg, BodyParts.LeftFoot);
        Leg(kick, 1, body, BodyParts.RightThigh, BodyParts.RightLowerLeg, BodyParts.RightFoot);
    }

    static void Arm(LegacyPunching p, int i, FighterBody body, BodyPart upper, BodyPart fore, BodyPart hand)
    {
        // the shoulder's axis points the other way here, so that the punch's cock draws the arm back, not up
        body[upper].joint!.axis = -body[upper].joint!.axis;
        // and the elbow opens past the guard, so a thrown hand straightens the arm
        body[fore].joint!.lowAngularXLimit = new SoftJointLimit(-PlayerFighter.ElbowExtension);
        (p.armsBody[i], p.armsJoint[i]) = (body[upper].rb, body[upper].joint);
        (p.forearmsBody[i], p.forearmsJoint[i]) = (body[fore].rb, body[fore].joint);
        (p.handsBody[i], p.handsJoint[i]) = (body[hand].rb, body[hand].joint);
    }

    static void Leg(LegacyKicking k, int i, FighterBody body, BodyPart thigh, BodyPart leg, BodyPart foot)
    {
        (k.thighsBody[i], k.thighsJoint[i]) = (body[thigh].rb, body[thigh].joint);
        (k.legsBody[i], k.legsJoint[i]) = (body[leg].rb, body[leg].joint);
        (k.feetBody[i], k.feetJoint[i]) = (body[foot].rb, body[foot].joint);
    }

    static void SetUpCamera()
    {
        var cam = SceneObject.FindWithTag("MainCamera");
        if (cam is null) return;
        cam.GetComponent<Camera>()!.fieldOfView = 50f;
        var follow = cam.AddComponent<PlaygroundCamera>();
        follow.followTag = FighterTag;
        follow.followPart = BodyParts.Hip;
        follow.pointOfInterest = DummyPosition + new Vector3(0f, 1f, 0f);
    }

    static void Help()
    {
        var canvas = Widgets.Canvas("Canvas");
        const float line = 30f;
        var panel = Widgets.Panel("Keys", canvas.transform, new Vector2(0f, 1f), new Vector2(18f, -18f),
            new Vector2(380f, line * LegacyKeys.HelpLines.Length + 24f), cornerRadius: 14f);
        panel.raycastTarget = false;
        for (int i = 0; i < LegacyKeys.HelpLines.Length; i++)
            Widgets.Label("Key" + i, panel.transform, LegacyKeys.HelpLines[i], new Vector2(0f, 1f), new Vector2(16f, -12f - line * i),
                new Vector2(360f, line), 20f, TextAnchor.UpperLeft);
    }
}
