namespace Tumbleyard.Game.Legacy;

using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;

/// <summary>
/// The legacy fighter's punches: each arm has its own button. A tap (0.2 s or less) throws a punch at the target marker,
/// a longer hold raises that arm's guard until the button comes up. The arms are driven straight through their bodies and
/// joints (index 0 left, 1 right), not through the thinker.
/// <para>
/// A punch lasts <see cref="punchSpeed"/> seconds S: until 0.2 S the arm cocks back and the chest is checked, from 0.2 S the
/// hand takes its aim, from 0.4 S to 0.6 S the arm goes loose and the hand is thrown along the aim (the upper arm pulled back
/// by a third as a counterweight), then it coasts, and at S it is driven back to the rest pose.
/// </para>
/// </summary>
public sealed class LegacyPunching : Component
{
    public RigidBody? chestBody;
    public LegacyFighterController? pContrl;
    public RigidBody?[] armsBody = new RigidBody?[2];
    public ConfigurableJoint?[] armsJoint = new ConfigurableJoint?[2];
    public RigidBody?[] forearmsBody = new RigidBody?[2];
    public ConfigurableJoint?[] forearmsJoint = new ConfigurableJoint?[2];
    public RigidBody?[] handsBody = new RigidBody?[2];
    public ConfigurableJoint?[] handsJoint = new ConfigurableJoint?[2];
    public CharacterInput? input;
    float leftbuttonClickTimer, rightbuttonClickTimer;
    public bool leftBlock, rightBlock;
    public bool leftpunch, rightpunch;
    public bool leftThrow, rightThrow;
    float leftpunchTimer, rightpunchTimer;
    public float punchSpeed = 0.5f;
    public float punchPower = 1300f;
    public Transform? target;
    public Vector3 leftPunchTarget, rightPunchTarget;

    /// <summary>A press held longer than this is a guard, not a punch.</summary>
    public const float TapTime = 0.2f;
    /// <summary>The hold timer stops here.</summary>
    public const float MaxHold = 1f;
    /// <summary>Share of the punch power pulled back on the upper arm while the hand is thrown.</summary>
    public const float CounterPull = 0.34f;
    /// <summary>Per-second factors of the chest's velocity while cocking and while throwing (negative: reversed).</summary>
    public const float CockChestFactor = -10f, ThrowChestFactor = -30f;

    // target angular velocities (rad/s), left arm; the right arm mirrors them (x and y negated, z kept)
    static readonly Vector3 ReleaseUpper = new(-15f, -10f, 5f), ReleaseFore = new(-40f, 4f, 6f);
    static readonly Vector3 GuardUpper = new(-30f, -15f, 11f), GuardFore = new(-40f, 50f, 6f);
    static readonly Vector3 CockUpper = new(20f, 0f, 0f), CockFore = new(-20f, 0f, 0f);

    public float LeftHoldTime => leftbuttonClickTimer;
    public float RightHoldTime => rightbuttonClickTimer;
    public float LeftPunchTime => leftpunchTimer;
    public float RightPunchTime => rightpunchTimer;

    public override void Start()
    {
        input ??= GetComponent<CharacterInput>();
        pContrl ??= GetComponent<LegacyFighterController>();
        if (input is null) Log.Error($"LegacyPunching on '{name}' has no CharacterInput");
    }

    public override void Update()
    {
        if (input is not null)
        {
            input.SampleThisFrame();
            Buttons(0, input.PressLeftPunch(), input.HoldLeftPunch(), input.ReleaseLeftPunch(), ref leftbuttonClickTimer, ref leftBlock,
                ref leftpunch, ref leftThrow, ref leftpunchTimer);
            Buttons(1, input.PressRightPunch(), input.HoldRightPunch(), input.ReleaseRightPunch(), ref rightbuttonClickTimer, ref rightBlock,
                ref rightpunch, ref rightThrow, ref rightpunchTimer);
        }
        if (target is not null && pContrl is not null) target.position = pContrl.target;
    }

    void Buttons(int arm, bool press, bool hold, bool release, ref float timer, ref bool block, ref bool punch, ref bool thrown, ref float punchTimer)
    {
        if (press)
        {
            timer = 0f;
            block = false;
        }
        else if (hold)
        {
            if (timer < MaxHold) timer += Time.deltaTime;
            if (timer > TapTime) block = true;
        }
        else if (release)
        {
            if (timer <= TapTime && !punch)
            {
                punch = true;
                punchTimer = 0f;
            }
            else thrown = true;
            block = false;
            RestPose(arm);
        }
    }

    public override void FixedUpdate()
    {
        float dt = Time.fixedDeltaTime;
        if (leftBlock) Guard(0);
        if (rightBlock) Guard(1);
        if (leftpunch) Punch(0, dt, ref leftpunch, ref leftpunchTimer, ref leftPunchTarget);
        if (rightpunch) Punch(1, dt, ref rightpunch, ref rightpunchTimer, ref rightPunchTarget);
    }

    void Guard(int arm)
    {
        LegacyDrives.SetFirm(armsJoint[arm], Side(GuardUpper, arm));
        LegacyDrives.SetFirm(forearmsJoint[arm], Side(GuardFore, arm));
    }

    void RestPose(int arm)
    {
        LegacyDrives.SetFirm(armsJoint[arm], Side(ReleaseUpper, arm));
        LegacyDrives.SetFirm(forearmsJoint[arm], Side(ReleaseFore, arm));
    }

    void Punch(int arm, float dt, ref bool running, ref float timer, ref Vector3 direction)
    {
        float t = timer += dt, s = punchSpeed;
        if (t < 0.2f * s)
        {
            LegacyDrives.SetFirm(armsJoint[arm], Side(CockUpper, arm));
            LegacyDrives.SetFirm(forearmsJoint[arm], Side(CockFore, arm));
            LegacyDrives.ScaleVelocity(chestBody, CockChestFactor * dt);
        }
        else if (t < 0.4f * s)
        {
            if (target is not null && handsBody[arm] is { } hand) direction = Vec3.Normalized(target.position - hand.position);
        }
        else if (t < 0.6f * s)
        {
            LegacyDrives.SetLoose(armsJoint[arm]);
            LegacyDrives.SetLoose(forearmsJoint[arm]);
            if (target is not null)
            {
                armsBody[arm]?.AddForce(-(direction * punchPower * CounterPull) * dt, ForceMode.VelocityChange);
                handsBody[arm]?.AddForce(direction * punchPower * dt, ForceMode.VelocityChange);
            }
            LegacyDrives.ScaleVelocity(chestBody, ThrowChestFactor * dt);
        }
        else if (t >= s)
        {
            RestPose(arm);
            running = false;
            timer = 0f;
        }
    }

    /// <summary>The left arm's turn as given, the right arm's mirrored.</summary>
    static Vector3 Side(Vector3 left, int arm) => arm == 0 ? left : new Vector3(-left.X, -left.Y, left.Z);
}
