using System.Numerics;
using Platform;

namespace tumbleyard;

/// <summary>How one fighter looks: proportions and colours. Each level's fighter can bring its own.</summary>
public sealed record FighterLook
{
    public string Name { get; init; } = "Fighter";
    /// <summary>The thinker's team number.</summary>
    public int Team { get; init; } = 1;
    /// <summary>Scale of every length (1: about 1.78 m tall).</summary>
    public float Height { get; init; } = 1f;
    /// <summary>Scale of widths and thicknesses (1: an average build).</summary>
    public float Build { get; init; } = 1f;
    public Color Skin { get; init; } = new(0.93f, 0.74f, 0.6f);
    public Color Shirt { get; init; } = new(0.2f, 0.42f, 0.85f);
    public Color Trousers { get; init; } = new(0.16f, 0.18f, 0.26f);
    public Color Shoes { get; init; } = new(0.12f, 0.1f, 0.09f);
    public Color Hair { get; init; } = new(0.22f, 0.14f, 0.08f);
    public Color Eyes { get; init; } = new(0.05f, 0.05f, 0.07f);

    /// <summary>The player's side: blue shirt.</summary>
    public static FighterLook Blue => new() { Name = "Fighter", Team = 1 };

    /// <summary>The enemies' side: red shirt, darker trousers.</summary>
    public static FighterLook Red => new()
    {
        Name = "Enemy", Team = 2,
        Shirt = new Color(0.85f, 0.2f, 0.16f), Trousers = new Color(0.24f, 0.16f, 0.12f), Hair = new Color(0.08f, 0.07f, 0.06f),
    };
}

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
            var part = limb.so.AddComponent<BodyPartMono>();
            part.bodyPart = limb.kind;
            part.deathJointDrive = DeathDrive;
            part.groundCheck = true;
        }

        var thinker = root.AddComponent<CharacterThinker>();
        thinker.teamID = look.Team;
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

/// <summary>The limbs of one fighter while its template runs, for the template and whoever configures it.</summary>
public sealed class FighterBody
{
    public SceneObject root { get; }
    public FighterLook look { get; }
    readonly List<FighterLimb> limbs = new(15);
    public IReadOnlyList<FighterLimb> Limbs => limbs;

    internal FighterBody(SceneObject root, FighterLook look) { this.root = root; this.look = look; }

    /// <summary>The limb of this kind.</summary>
    public FighterLimb this[BodyPart kind]
    {
        get
        {
            foreach (var l in limbs) if (ReferenceEquals(l.kind, kind)) return l;
            throw new KeyNotFoundException($"The fighter has no limb of kind '{kind.name}'");
        }
    }

    /// <summary>Makes a limb object under <paramref name="parent"/> (the root for the hip), placed in the root's space.</summary>
    internal FighterLimb Limb(string name, BodyPart kind, FighterLimb? parent, Vector3 position, Quaternion rotation, float mass)
    {
        var so = new SceneObject(name, parent?.so.transform ?? root.transform);
        var rt = root.transform;
        so.transform.SetPositionAndRotation(rt.TransformPoint(position), rt.rotation * rotation);
        var rb = so.AddComponent<RigidBody>();
        rb.mass = mass;
        var limb = new FighterLimb(this, so, kind, rb, parent);
        limbs.Add(limb);
        return limb;
    }

    /// <summary>No contacts between the fighter's own limbs.</summary>
    internal void IgnoreSelfCollision()
    {
        for (int i = 0; i < limbs.Count; i++)
            for (int j = i + 1; j < limbs.Count; j++)
                if (limbs[i].collider is { } a && limbs[j].collider is { } c) Physics.IgnoreCollision(a, c);
    }
}

/// <summary>One limb of a fighter being built.</summary>
public sealed class FighterLimb
{
    readonly FighterBody body;
    public SceneObject so { get; }
    public BodyPart kind { get; }
    public RigidBody rb { get; }
    public FighterLimb? parent { get; }
    public Collider? collider { get; private set; }
    public ConfigurableJoint? joint { get; private set; }

    internal FighterLimb(FighterBody body, SceneObject so, BodyPart kind, RigidBody rb, FighterLimb? parent)
    {
        this.body = body; this.so = so; this.kind = kind; this.rb = rb; this.parent = parent;
    }

    /// <summary>A point of the root's space in this limb's own space.</summary>
    Vector3 Local(Vector3 rootPoint) => so.transform.InverseTransformPoint(body.root.transform.TransformPoint(rootPoint));

    /// <summary>A box collider centred on <paramref name="center"/> (root space), sized in the limb's own axes, and a box drawn to match.</summary>
    internal void Box(Vector3 center, Vector3 size, Color color)
    {
        var c = so.AddComponent<BoxCollider>();
        c.center = Local(center);
        c.size = size;
        collider = c;
        Look(Mesh.Box, c.center, size, color);
    }

    internal void Sphere(Vector3 center, float radius, Color color)
    {
        var c = so.AddComponent<SphereCollider>();
        c.center = Local(center);
        c.radius = radius;
        collider = c;
        Look(Mesh.Sphere, c.center, new Vector3(radius * 2f), color);
    }

    /// <summary>A capsule along the limb's bone axis (X for legs, Y for arms), <paramref name="length"/> including the caps.</summary>
    internal void Capsule(Vector3 center, float radius, float length, Color color)
    {
        bool alongX = IsLegFrame;
        var c = so.AddComponent<CapsuleCollider>();
        c.center = Local(center);
        c.radius = radius;
        c.height = length;
        c.direction = alongX ? 0 : 1;
        collider = c;
        var turn = alongX ? Quat.Euler(0f, 0f, -90f) : Quaternion.Identity;
        so.AddChildLook("look", Mesh.Capsule, c.center, turn, new Vector3(radius * 2f, length, radius * 2f), color);
    }

    /// <summary>Whether this limb runs its X axis up the bone (the leg limbs).</summary>
    bool IsLegFrame
    {
        get
        {
            var x = Vector3.Transform(Vector3.UnitX, so.transform.rotation);
            var up = Vector3.Transform(Vector3.UnitY, body.root.transform.rotation);
            return Vector3.Dot(x, up) > 0.9f;
        }
    }

    /// <summary>A drawn-only piece in the limb's own space.</summary>
    internal MeshRenderer Look(Mesh mesh, Vector3 localPosition, Vector3 size, Color color)
        => so.AddChildLook("look", mesh, localPosition, Quaternion.Identity, size, color);

    /// <summary>
    /// The joint to the parent limb at this limb's origin (the limb pivots where it joins). The joint's X axis is
    /// <paramref name="axis"/> and its Y axis <paramref name="secondary"/>, both in the root's space; limits in degrees.
    /// A <see cref="JointFix"/> beside it puts the limb back into this pose whenever the fighter is enabled again.
    /// </summary>
    internal void Joint(Vector3 axis, Vector3 secondary, float lowX, float highX, float limitY, float limitZ)
    {
        if (parent is null) throw new InvalidOperationException($"Limb '{so.name}' has no parent limb to join");
        var rt = body.root.transform;
        var t = so.transform;
        var j = so.AddComponent<ConfigurableJoint>();
        j.connectedBody = parent.rb;
        j.anchor = Vector3.Zero;
        j.autoConfigureConnectedAnchor = true;
        j.axis = t.InverseTransformDirection(rt.TransformDirection(axis));
        j.secondaryAxis = t.InverseTransformDirection(rt.TransformDirection(secondary));
        j.xMotion = j.yMotion = j.zMotion = ConfigurableJointMotion.Locked;
        j.angularXMotion = j.angularYMotion = j.angularZMotion = ConfigurableJointMotion.Limited;
        j.lowAngularXLimit = new SoftJointLimit(lowX);
        j.highAngularXLimit = new SoftJointLimit(highX);
        j.angularYLimit = new SoftJointLimit(limitY);
        j.angularZLimit = new SoftJointLimit(limitZ);
        j.rotationDriveMode = RotationDriveMode.Slerp;
        j.slerpDrive = FighterTemplate.LimbDrive;
        joint = j;
        so.AddComponent<JointFix>();
    }
}

static class LookExtensions
{
    /// <summary>Adds a child object that only draws: a primitive of <paramref name="size"/> at a pose in the parent's space.</summary>
    public static MeshRenderer AddChildLook(this SceneObject parent, string name, Mesh mesh, Vector3 localPosition, Quaternion localRotation, Vector3 size, Color color)
    {
        var so = new SceneObject(name, parent.transform);
        so.transform.localPosition = localPosition;
        so.transform.localRotation = localRotation;
        var ext = mesh.extents * 2f;
        so.transform.localScale = new Vector3(
            ext.X > 0f ? size.X / ext.X : size.X, ext.Y > 0f ? size.Y / ext.Y : size.Y, ext.Z > 0f ? size.Z / ext.Z : size.Z);
        var r = so.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = new Material(color, parent.name);
        return r;
    }
}
