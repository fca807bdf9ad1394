namespace Tumbleyard.Game.Content;

using System.Numerics;
using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;
using Tumbleyard.Platform.Rendering;

/// <summary>
/// The active-ragdoll fighter: 15 limbs under one root object, hip first. Each limb has its own rigid body, collider and
/// (except the hip) a configurable joint to its parent limb with limits, an authored drive and a death drive.
/// The hip and chest carry the righting and height forces, the hip, chest and head the facing forces, and the lower legs
/// height holders that the gait switches on while stepping. Limbs are drawn with sized primitives in the look's colours.
/// </summary>
public static class FighterTemplate
{
    // ---- tuning (measured on this ragdoll: stands alone, takes a 3 m/s shove to the chest) ----
    public static readonly JointDrive LimbDrive = new(1000f, 100f, 1000f);
    /// <summary>A lifeless ragdoll: no spring, a little damping so the body settles.</summary>
    public static readonly JointDrive DeathDrive = new(0f, 2f, 100f);
    public const float UprightForce = 100f;
    public const float HipPullUpForce = 300f;
    /// <summary>
    /// Metres above its held height that a fighter's hip must fly, touching no ground, before the hip's and legs' height
    /// springs, the hip's drag and the walking drag let go of it (it is thrown): beyond a hop, within any real launch.
    /// </summary>
    public const float AirborneClearance = 0.6f;
    /// <summary>Metres a second a hip rises, touching no ground, only when the fighter is thrown (a hop is far slower).</summary>
    public const float AirborneRiseSpeed = 3f;
    public const float LegPullUpForce = 100f;
    /// <summary>Knee height (the lower leg's pivot) while its foot swings, as a share of the look's height; 0.52 when standing.</summary>
    public const float SwingLegHeight = 0.6f;
    public const float ChestFacingForce = 800f;
    public const float HipFacingForce = 800f;
    public const float HeadFacingForce = 200f;
    public const float FootFriction = 1f;

    /// <summary>Limb masses in kg for a look of height and build 1 (48 kg in all).</summary>
    public const float HipMass = 8f, ChestMass = 12f, HeadMass = 4f, UpperArmMass = 2f, ForearmMass = 1.5f, HandMass = 0.5f,
        ThighMass = 4f, LowerLegMass = 2.5f, FootMass = 1.5f;

    /// <summary>A template that makes a fighter of this look; <paramref name="configure"/> adds the brain and the rest after the body exists.</summary>
    public static Template Create(FighterLook look, Action<SceneObject, FighterBody>? configure = null)
        => new(look.Name, parent => Build(look, parent, configure));

    /// <summary>The hip's turn against the fighter's root, as the stand-up logic restores it.</summary>
    public static readonly Quaternion HipRestRotation = Quat.Euler(0f, 90f, 0f);
    /// <summary>Leg limbs run their local X axis up the leg (the gait's twisting points lie along it).</summary>
    static readonly Quaternion LegRotation = Quat.Euler(0f, 0f, 90f);

    static SceneObject Build(FighterLook look, Transform? parent, Action<SceneObject, FighterBody>? configure)
    {
        float h = look.Height, b = look.Build;
        float massScale = h * b * b;
        var root = new SceneObject(look.Name, parent);
        root.AddComponent<CharacterBodyPartHolder>();
        var body = new FighterBody(root, look);

        // Heights in metres for height 1, feet on the ground at y = 0; +Z is the fighter's front, +X its right.
        float hipY = 0.98f * h, hipJointY = 0.92f * h, kneeY = 0.52f * h, ankleY = 0.12f * h;
        float chestBottom = 1.08f * h, chestTop = 1.5f * h, neckY = 1.5f * h, headY = 1.66f * h;
        float legX = 0.1f * b;

        // ---- hip (the root limb) ----
        var hip = body.Limb("hip", BodyParts.Hip, null, new Vector3(0f, hipY, 0f), HipRestRotation, HipMass * massScale);
        hip.Box(new Vector3(0f, hipY, 0f), new Vector3(0.2f * b, 0.2f * h, 0.32f * b), look.Trousers);
        var belt = hip.Look(Mesh.Box, new Vector3(0f, 0.08f * h, 0f), new Vector3(0.21f * b, 0.04f * h, 0.33f * b), new Color(0.1f, 0.08f, 0.06f));
        belt.castShadows = false;
        var hipUp = hip.so.AddComponent<CharacterUpright>();
        hipUp.uprightForce = UprightForce;
        var hipHeight = hip.so.AddComponent<CharacterMaintainHeight>();
        hipHeight.desiredHeight = hipY;
        hipHeight.pullUpForce = HipPullUpForce;
        var hipFace = hip.so.AddComponent<CharacterFaceDirection>();
        hipFace.bodyForward = Vector3.Transform(new Vector3(0f, 0f, 2f), Quaternion.Conjugate(HipRestRotation));
        hipFace.facingForce = HipFacingForce;

        // ---- chest and head ----
        var chest = body.Limb("chest", BodyParts.Chest, hip, new Vector3(0f, chestBottom, 0f), Quaternion.Identity, ChestMass * massScale);
        float chestMid = (chestBottom + chestTop) * 0.5f;
        chest.Box(new Vector3(0f, chestMid, 0f), new Vector3(0.36f * b, chestTop - chestBottom, 0.22f * b), look.Shirt);
        chest.Look(Mesh.Box, new Vector3(0f, chestMid - chestBottom + 0.05f * h, 0.111f * b), new Vector3(0.16f * b, 0.12f * h, 0.01f), Color.Lerp(look.Shirt, Color.white, 0.55f));
        chest.Joint(Vector3.UnitX, Vector3.UnitY, -30f, 45f, 40f, 25f);
        var chestUp = chest.so.AddComponent<CharacterUpright>();
        chestUp.uprightForce = UprightForce;
        var chestFace = chest.so.AddComponent<CharacterFaceDirection>();
        chestFace.facingForce = ChestFacingForce;

        var head = body.Limb("head", BodyParts.Head, chest, new Vector3(0f, neckY, 0f), Quaternion.Identity, HeadMass * massScale);
        float headR = 0.12f * MathF.Sqrt(h * b), k = headR / 0.12f;
        var skull = new Vector3(0f, headY - neckY, 0.01f * h);
        head.Sphere(new Vector3(0f, headY, 0.01f * h), headR, look.Skin);
        head.Look(Mesh.Sphere, skull + new Vector3(0f, 0.035f, -0.015f) * k, new Vector3(headR * 2.06f, headR * 1.7f, headR * 2.06f), look.Hair);
        var eyeSize = new Vector3(0.032f, 0.038f, 0.02f) * k;
        head.Look(Mesh.Sphere, skull + new Vector3(-0.042f, 0.01f, 0.108f) * k, eyeSize, look.Eyes).castShadows = false;
        head.Look(Mesh.Sphere, skull + new Vector3(0.042f, 0.01f, 0.108f) * k, eyeSize, look.Eyes).castShadows = false;
        head.Look(Mesh.Box, skull + new Vector3(0f, -0.025f, 0.118f) * k, new Vector3(0.03f, 0.045f, 0.04f) * k, look.Skin * 0.92f).castShadows = false;
        head.Look(Mesh.Box, skull + new Vector3(0f, -0.065f, 0.105f) * k, new Vector3(0.05f, 0.012f, 0.01f) * k, new Color(0.55f, 0.25f, 0.22f)).castShadows = false;
        head.Look(Mesh.Capsule, new Vector3(0f, 0.02f * h, 0f), new Vector3(0.09f * b, 0.08f * h, 0.09f * b), look.Skin);
        head.Joint(Vector3.UnitX, Vector3.UnitY, -30f, 30f, 50f, 20f);
        var headFace = head.so.AddComponent<CharacterFaceDirection>();
        headFace.facingForce = HeadFacingForce;

        // ---- arms, in a guard: elbows down by the ribs, fists up in front of the chest ----
        for (int side = -1; side <= 1; side += 2)
        {
            bool left = side < 0;
            var shoulder = new Vector3(side * 0.245f * b, 1.44f * h, 0f);
            var elbow = new Vector3(side * 0.28f * b, 1.17f * h, 0.06f * h);
            var wrist = new Vector3(side * 0.2f * b, 1.34f * h, 0.3f * h);
            var fist = wrist + Vec3.Normalized(wrist - elbow) * 0.05f * h;

            var upper = body.Limb(left ? "leftUpperArm" : "rightUpperArm", left ? BodyParts.LeftUpperArm : BodyParts.RightUpperArm,
                chest, shoulder, BoneRotation(shoulder, elbow), UpperArmMass * massScale);
            upper.Capsule((shoulder + elbow) * 0.5f, 0.055f * b, (shoulder - elbow).Length() + 0.05f * h, look.Shirt);
            upper.Joint(Vector3.UnitX, Vector3.UnitY, -100f, 100f, 70f, 90f);

            var fore = body.Limb(left ? "leftForearm" : "rightForearm", left ? BodyParts.LeftForearm : BodyParts.RightForearm,
                upper, elbow, BoneRotation(elbow, wrist), ForearmMass * massScale);
            fore.Capsule((elbow + wrist) * 0.5f, 0.045f * b, (elbow - wrist).Length() + 0.04f * h, look.Skin);
            // the elbow bends about the axis square to both bones
            var elbowAxis = Vec3.Normalized(Vector3.Cross(shoulder - elbow, wrist - elbow));
            fore.Joint(elbowAxis, Vec3.Normalized(elbow - wrist), -10f, 140f, 20f, 10f);

            var hand = body.Limb(left ? "leftHand" : "rightHand", left ? BodyParts.LeftHand : BodyParts.RightHand,
                fore, wrist, BoneRotation(wrist, fist), HandMass * massScale);
            hand.Box(fist, new Vector3(0.085f, 0.1f, 0.085f) * b, look.Skin);
            hand.Joint(Vector3.UnitX, Vector3.UnitY, -40f, 40f, 30f, 30f);
        }

        // ---- legs ----
        for (int side = -1; side <= 1; side += 2)
        {
            bool left = side < 0;
            float x = side * legX;
            var hipJoint = new Vector3(x, hipJointY, 0f);
            var knee = new Vector3(x, kneeY, 0f);
            var ankle = new Vector3(x, ankleY, 0f);
            var lateral = Vector3.UnitX;

            var thigh = body.Limb(left ? "leftThigh" : "rightThigh", left ? BodyParts.LeftThigh : BodyParts.RightThigh,
                hip, hipJoint, LegRotation, ThighMass * massScale);
            thigh.Capsule((hipJoint + knee) * 0.5f, 0.075f * b, hipJointY - kneeY, look.Trousers);
            // the thigh lifts forward up to 100° and swings back 30°
            thigh.Joint(lateral, Vector3.UnitY, -30f, 100f, 20f, 30f);

            var shin = body.Limb(left ? "leftLowerLeg" : "rightLowerLeg", left ? BodyParts.LeftLowerLeg : BodyParts.RightLowerLeg,
                thigh, knee, LegRotation, LowerLegMass * massScale);
            shin.Capsule((knee + ankle) * 0.5f - new Vector3(0f, 0.01f * h, 0f), 0.06f * b, kneeY - ankleY + 0.02f * h, look.Trousers);
            // the knee folds the shin back up to 130° and opens 5° past straight
            shin.Joint(lateral, Vector3.UnitY, -130f, 5f, 5f, 5f);
            var shinHeight = shin.so.AddComponent<CharacterMaintainHeight>();
            shinHeight.desiredHeight = SwingLegHeight * h;
            shinHeight.pullUpForce = LegPullUpForce;
            shinHeight.enabled = false; // the gait holds only the swing leg up

            var foot = body.Limb(left ? "leftFoot" : "rightFoot", left ? BodyParts.LeftFoot : BodyParts.RightFoot,
                shin, ankle, LegRotation, FootMass * massScale);
            // local X is up, Y the fighter's left, Z forward
            foot.Box(new Vector3(x, 0.05f * h, 0.06f * h), new Vector3(0.1f * h, 0.11f * b, 0.27f * h), look.Shoes);
            foot.collider!.material = new PhysicsMaterial("Sole") { staticFriction = FootFriction, dynamicFriction = FootFriction };
            foot.Joint(lateral, Vector3.UnitY, -30f, 30f, 10f, 15f);
        }

        body.IgnoreSelfCollision();
        foreach (var limb in body.Limbs)
        {
            var part = limb.so.AddComponent<BodyPartLimb>();
            part.bodyPart = limb.kind;
            part.deathJointDrive = DeathDrive;
            part.groundCheck = true;
        }

        FighterDamage.Add(root, body);
        var thinker = root.AddComponent<CharacterThinker>();
        thinker.teamID = look.Team;
        thinker.airborneClearance = AirborneClearance;
        thinker.airborneRiseSpeed = AirborneRiseSpeed;
        // the camera shakes for the player's own fight, and never wildly
        thinker.maxShake = FighterDamage.MaxShake;
        thinker.shakeOnlyForPlayer = true;
        FighterDamage.Wire(root);
        configure?.Invoke(root, body);
        return root;
    }

    /// <summary>A limb frame whose Y axis runs from <paramref name="to"/> back up to <paramref name="from"/>, Z kept as near the front as the bone allows.</summary>
    static Quaternion BoneRotation(Vector3 from, Vector3 to)
    {
        var up = Vec3.Normalized(from - to);
        var hint = MathF.Abs(Vector3.Dot(up, Vector3.UnitZ)) < 0.7f ? Vector3.UnitZ : Vector3.UnitY;
        var fwd = Vec3.Normalized(hint - up * Vector3.Dot(hint, up));
        return Quat.LookRotation(fwd, up);
    }
}
