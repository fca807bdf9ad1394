namespace Tumbleyard.Game.Legacy;

using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;

/// <summary>
/// The legacy fighter's kicks: each leg has its own button. A tap (0.2 s or less) kicks towards <see cref="target"/>, a longer
/// hold keeps the leg cocked until the button comes up, which leaves it loose. The legs are driven straight through their
/// bodies and joints (index 0 left, 1 right).
/// <para>
/// A kick lasts <see cref="kickSpeed"/> seconds S: until 0.2 S the leg cocks, from 0.2 S the foot takes its aim, from 0.4 S
/// to 0.6 S the leg goes loose and the foot is thrown along the aim (the thigh pulled back by half as a counterweight) while
/// the chest's velocity is reversed, then it coasts, and at S the kick ends with the leg loose. The left leg's pushes are
/// impulses (divided by each body's mass), the right leg's velocity changes, so with a foot heavier than 1 kg the left kick
/// is the weaker.
/// </para>
/// The power fields besides <see cref="kickSpeed"/> and <see cref="kickPower"/> are kept as authored but not read.
/// </summary>
public sealed class LegacyKicking : Component
{
    public RigidBody? chestBody;
    public LegacyFighterController? pContrl;
    public RigidBody?[] thighsBody = new RigidBody?[2];
    public ConfigurableJoint?[] thighsJoint = new ConfigurableJoint?[2];
    public RigidBody?[] legsBody = new RigidBody?[2];
    public ConfigurableJoint?[] legsJoint = new ConfigurableJoint?[2];
    public RigidBody?[] feetBody = new RigidBody?[2];
    public ConfigurableJoint?[] feetJoint = new ConfigurableJoint?[2];
    public CharacterInput? input;
    float leftbuttonClickTimer, rightbuttonClickTimer;
    public bool leftKick, leftWindUp, rightKick, rightWindUp;
    public float leftkickTimer, leftwindTimer, rightwindTimer, rightkickTimer;
    public float kickForceApplyPercent = 0.5f;
    public float kickPowerIncreaseRate = 2f;
    public float accuracyReduceFactor = 1f;
    public float kickSpeed = 0.5f;
    public float kickPower = 1300f;
    public float startPunchPower;
    public float maxPunchPower = 3500f, minPunchPower = 1300f;
    public Vector3 target;
    public Vector3 leftKickTarget, rightKickTarget;
    public bool windupDrag = true;

    /// <summary>A press held longer than this cocks the leg instead of kicking.</summary>
    public const float TapTime = 0.2f;
    /// <summary>The hold timer stops here.</summary>
    public const float MaxHold = 1f;
    /// <summary>Share of the kick power pulled back on the thigh while the foot is thrown.</summary>
    public const float CounterPull = 0.5f;
    /// <summary>Per-second factor of the chest's velocity while kicking (negative: reversed).</summary>
    public const float KickChestFactor = -100f;

    // the cocked leg: the thigh lifts, the lower leg folds back (rad/s about the joints' axes)
    static readonly Vector3 CockThigh = new(40f, 0f, 0f), CockLeg = new(-40f, 0f, 0f);

    public float LeftHoldTime => leftbuttonClickTimer;
    public float RightHoldTime => rightbuttonClickTimer;

    public override void Start()
    {
        startPunchPower = kickPower;
        input ??= GetComponent<CharacterInput>();
        pContrl ??= GetComponent<LegacyFighterController>();
        if (input is null) Log.Error($"LegacyKicking on '{name}' has no CharacterInput");
    }

    public override void Update()
    {
        if (input is not null)
        {
            input.SampleThisFrame();
            Buttons(0, input.PressLeftKick(), input.HoldLeftKick(), input.ReleaseLeftKick(), ref leftbuttonClickTimer, ref leftWindUp,
                ref leftKick, ref leftkickTimer);
            Buttons(1, input.PressRightKick(), input.HoldRightKick(), input.ReleaseRightKick(), ref rightbuttonClickTimer, ref rightWindUp,
                ref rightKick, ref rightkickTimer);
        }
        if (pContrl is not null) target = pContrl.target;
    }

    void Buttons(int leg, bool press, bool hold, bool release, ref float timer, ref bool windUp, ref bool kick, ref float kickTimer)
    {
        if (press)
        {
            timer = 0f;
            windUp = false;
        }
        else if (hold)
        {
            if (timer < MaxHold) timer += Time.deltaTime;
            if (timer > TapTime) windUp = true;
        }
        else if (release)
        {
            if (timer <= TapTime && !kick)
            {
                kick = true;
                kickTimer = 0f;
            }
            windUp = false;
            Loosen(leg);
        }
    }

    public override void FixedUpdate()
    {
        float dt = Time.fixedDeltaTime;
        if (leftWindUp) { Cock(0); leftwindTimer += dt; }
        if (rightWindUp) { Cock(1); rightwindTimer += dt; }
        if (leftKick) Kick(0, dt, ForceMode.Impulse, ref leftKick, ref leftkickTimer, ref leftKickTarget);
        if (rightKick) Kick(1, dt, ForceMode.VelocityChange, ref rightKick, ref rightkickTimer, ref rightKickTarget);
    }

    void Cock(int leg)
    {
        LegacyDrives.SetFirm(thighsJoint[leg], CockThigh);
        LegacyDrives.SetFirm(legsJoint[leg], CockLeg);
    }

    void Loosen(int leg)
    {
        LegacyDrives.SetLoose(thighsJoint[leg]);
        LegacyDrives.SetLoose(legsJoint[leg]);
    }

    void Kick(int leg, float dt, ForceMode mode, ref bool running, ref float timer, ref Vector3 direction)
    {
        float t = timer += dt, s = kickSpeed;
        if (t < 0.2f * s) Cock(leg);
        else if (t < 0.4f * s)
        {
            if (feetBody[leg] is { } foot) direction = Vec3.Normalized(target - foot.position);
        }
        else if (t < 0.6f * s)
        {
            Loosen(leg);
            thighsBody[leg]?.AddForce(-(direction * kickPower * CounterPull) * dt, mode);
            feetBody[leg]?.AddForce(direction * kickPower * dt, mode);
            LegacyDrives.ScaleVelocity(chestBody, KickChestFactor * dt);
        }
        else if (t >= s)
        {
            Loosen(leg);
            running = false;
            timer = 0f;
        }
    }
}
