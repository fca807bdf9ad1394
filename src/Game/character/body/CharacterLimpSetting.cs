namespace Tumbleyard.Game.Character.Body;

using System.Collections;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;

/// <summary>
/// Makes a character go limp and stand up again by switching its balance machinery off and on: the height and facing
/// components of the listed limbs, the legs, the walking drag and the hip's drag, and the hip's rotation lock. The
/// gradual stand-up holds the hip still and turns it back to its standing rotation (at most a half turn a half second)
/// before letting it go. Its public operations are meant for the health component's callback lists.
/// </summary>
public class CharacterLimpSetting : Component
{
    /// <summary>How fast the stand-up turns the hip: degrees per second.</summary>
    public const float TurnSpeed = 360f;
    /// <summary>Two unit quaternions this close (dot product) count as the same rotation.</summary>
    public const float SameRotation = 0.999999f;
    public const int MaxTurnSteps = 1000;
    /// <summary>
    /// The lock a hip gets as it is let go after standing up: no tipping about the world's two level axes, so the body,
    /// released all at once, cannot fall straight over before its balance forces have caught it, while it still turns
    /// about the vertical to face. The freeze works on world axes, so held on it would also stop the side-to-side and
    /// fore-and-aft sway the gait needs (a fighter walks a third less far); it is lifted after <see cref="lockHoldTime"/>.
    /// </summary>
    public const RigidbodyConstraints StandingLock = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
    /// <summary>Seconds the stand-up lock holds before the balance forces alone keep the fighter up.</summary>
    public const float LockHoldTime = 0.5f;
    /// <summary>The hip's rest turn against the root that <see cref="resetLimp"/> puts back.</summary>
    public static readonly Vector3 HipRestEuler = new(0f, 90f, 0f);

    /// <summary>The limbs whose height and facing components are switched.</summary>
    public List<BodyPart> bodyParts = new();
    public bool resetHipRotation = true;
    /// <summary>The hip: freed, held, turned and locked.</summary>
    public BodyPart? bodyPartToFixConstraints;
    public CharacterThinker? character;
    /// <summary>When set the hip's rotation is never freed, turned or locked.</summary>
    public bool looseCharacter;
    public bool isLimp;
    public bool isLimping;
    /// <summary>The hip's world rotation to stand back up to.</summary>
    public Quaternion targetRotation = Quaternion.Identity;
    /// <summary>The lock put on the hip when it stands up, and how long it holds (0: until the next collapse).</summary>
    public RigidbodyConstraints standingConstraints = StandingLock;
    public float lockHoldTime = LockHoldTime;
    // the stand-up lock's routine and the last gradual stand-up's: each next one runs on the ended record
    Coroutine? unlock, standUp;

    public override void Awake() => character = GetComponent<CharacterThinker>();

    public override void Start()
    {
        if (Hip() is { } hip) targetRotation = hip.transform.rotation;
    }

    BodyPartLimb? Hip()
    {
        var holder = character?.bpHolder;
        if (holder is null || bodyPartToFixConstraints is null) return null;
        return holder.bodyParts.TryGetValue(bodyPartToFixConstraints, out var hip) ? hip : null;
    }

    /// <summary>Full collapse.</summary>
    public void goLimp()
    {
        var hip = Hip();
        if (hip is not null)
        {
            targetRotation = hip.transform.rotation;
            if (!looseCharacter && hip.bodyPartRb is { } rb)
            {
                StopCoroutine(unlock);
                rb.constraints = RigidbodyConstraints.None;
            }
            if (hip.GetComponent<QuadraticDrag>() is { } drag) drag.enabled = false;
        }
        Balance(false);
    }

    /// <summary>A collapse that leaves the hip's lock and drag alone.</summary>
    public void hurtLimp()
    {
        if (Hip() is { } hip) targetRotation = hip.transform.rotation;
        Balance(false);
    }

    public void resetHurtLimp() => Balance(true);

    /// <summary>Stands up at once: the hip stopped, put back to its rest turn and locked.</summary>
    public void resetLimp()
    {
        var hip = Hip();
        var rb = hip?.bodyPartRb;
        if (hip is not null && rb is not null)
        {
            Hold(rb);
            if (!looseCharacter)
            {
                hip.transform.localRotation = Quat.Euler(HipRestEuler);
                Lock(rb);
            }
            Release(rb);
        }
        if (hip?.GetComponent<QuadraticDrag>() is { } drag) drag.enabled = true;
        Balance(true);
    }

    /// <summary>Starts the gradual stand-up.</summary>
    public void newResetLimp() => standUp = RestartCoroutine(standUp, LerpToAngle());

    /// <summary>Holds the hip still, turns it to <see cref="targetRotation"/> step by step, locks it and switches everything on.</summary>
    public IEnumerator LerpToAngle()
    {
        var hip = Hip();
        var rb = hip?.bodyPartRb;
        if (hip is null || rb is null)
        {
            Log.Error($"CharacterLimpSetting on '{name}': no hip to stand up with");
            yield break;
        }
        Hold(rb);
        if (!looseCharacter)
        {
            var target = targetRotation;
            // a half turn takes 50 steps at the normal step; the cap only guards against a hip held elsewhere
            for (int steps = 0; MathF.Abs(Quaternion.Dot(hip.transform.rotation, target)) <= SameRotation && steps < MaxTurnSteps; steps++)
            {
                // the whole body hangs from the hip, so it turns with it
                hip.transform.rotation = Quat.RotateTowards(hip.transform.rotation, target, TurnSpeed * Time.fixedDeltaTime);
                yield return WaitForFixedUpdate.Instance;
                if (!hip) yield break;
            }
            Lock(rb);
        }
        Release(rb);
        if (hip.GetComponent<QuadraticDrag>() is { } drag) drag.enabled = true;
        Balance(true);
        if (character is not null && character.isHurting) character.isHurting = false;
    }

    public override void FixedUpdate()
    {
        if (character is null) return;
        if (character.isGrabbed && !isLimp && !character.isHurting)
        {
            StartCoroutine(DoGrabHurt(0.5f));
            isLimp = true;
        }
    }

    IEnumerator DoGrabHurt(float sec)
    {
        goLimp();
        character!.isHurting = true;
        yield return new WaitForSeconds(sec);
        while (character.isGrabbed) yield return WaitForFixedUpdate.Instance;
        while (!character.grounded) yield return WaitForFixedUpdate.Instance;
        yield return new WaitForSeconds(sec);
        if (character.IsDownOrDead()) character.isHurting = false;
        else StartCoroutine(LerpToAngle());
        isLimp = false;
    }

    void Lock(RigidBody rb)
    {
        rb.constraints = standingConstraints;
        StopCoroutine(unlock);
        if (lockHoldTime > 0f) unlock = RestartCoroutine(unlock, Unlock(rb, lockHoldTime));
    }

    // the lock's wait, read as it is yielded
    readonly WaitForSeconds lockWait = new(0f);

    IEnumerator Unlock(RigidBody rb, float seconds)
    {
        lockWait.seconds = seconds;
        yield return lockWait;
        if (rb && rb.constraints == standingConstraints) rb.constraints = RigidbodyConstraints.None;
    }

    static void Hold(RigidBody rb)
    {
        rb.velocity = Vector3.Zero;
        rb.angularVelocity = Vector3.Zero;
        rb.isKinematic = true;
        rb.detectCollisions = false;
    }

    static void Release(RigidBody rb)
    {
        rb.isKinematic = false;
        rb.detectCollisions = true;
    }

    /// <summary>The listed limbs' height and facing components, the legs and the walking drag, all on or all off.</summary>
    void Balance(bool on)
    {
        if (character is null) return;
        character.enableDrag = on;
        if (character.legs is not null) character.legs.enabled = on;
        var parts = character.bpHolder?.bodyParts;
        if (parts is null) return;
        for (int i = 0; i < bodyParts.Count; i++)
        {
            if (!parts.TryGetValue(bodyParts[i], out var limb)) continue;
            if (limb.bodyPartMaintainHeight is { } h) h.enabled = on;
            if (limb.bodyPartFaceDirection is { } f) f.enabled = on;
        }
    }
}
