namespace Tumbleyard.Game.Character.Body;

using System.Numerics;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;

/// <summary>
/// One limb of a ragdoll: its physics pieces and balance components, its authored joint drive
/// (restored on enable and disable) and whether it rests on the ground.
/// </summary>
public class BodyPartLimb : Component
{
    public const int GroundLayer = 8;

    public BodyPart? bodyPart;
    public RigidBody? bodyPartRb;
    public Transform? bodyPartTransform;
    public Collider? bodyPartCollider;
    public ConfigurableJoint? bodyPartConfigJoint;
    public CharacterMaintainHeight? bodyPartMaintainHeight;
    public CharacterFaceDirection? bodyPartFaceDirection;
    public CharacterUpright? bodyPartUpright;

    JointDrive initialJointDrive;
    Vector3 initialTargetAngularVelocity;

    /// <summary>Drive of a lifeless ragdoll; the default (all zero) leaves the joint limp.</summary>
    public JointDrive deathJointDrive;
    public Vector3 deathTargetAngularVelocity;

    public CharacterThinker? myBrain;

    /// <summary>Whether this limb takes part in ground detection.</summary>
    public bool groundCheck;
    public bool partOnGround;

    public BodyPart? BodyPart { get => bodyPart; set => bodyPart = value; }
    public RigidBody? BodyPartRb { get => bodyPartRb; set => bodyPartRb = value; }
    public Transform? BodyPartTransform { get => bodyPartTransform; set => bodyPartTransform = value; }
    public Collider? BodyPartCollider { get => bodyPartCollider; set => bodyPartCollider = value; }
    public ConfigurableJoint? BodyPartConfigJoint { get => bodyPartConfigJoint; set => bodyPartConfigJoint = value; }
    public CharacterMaintainHeight? BodyPartMaintainHeight { get => bodyPartMaintainHeight; set => bodyPartMaintainHeight = value; }
    public CharacterFaceDirection? BodyPartFaceDirection { get => bodyPartFaceDirection; set => bodyPartFaceDirection = value; }
    public CharacterUpright? BodyPartUpright { get => bodyPartUpright; set => bodyPartUpright = value; }

    /// <summary>The drive captured when the limb was created.</summary>
    public JointDrive InitialJointDrive => initialJointDrive;
    public Vector3 InitialTargetAngularVelocity => initialTargetAngularVelocity;

    public override void Awake()
    {
        bodyPartRb = GetComponent<RigidBody>();
        bodyPartTransform = transform;
        bodyPartConfigJoint = GetComponent<ConfigurableJoint>();
        bodyPartCollider = GetComponent<Collider>();
        bodyPartMaintainHeight = GetComponent<CharacterMaintainHeight>();
        bodyPartFaceDirection = GetComponent<CharacterFaceDirection>();
        bodyPartUpright = GetComponent<CharacterUpright>();

        var holder = transform.root.GetComponent<CharacterBodyPartHolder>();
        if (holder is null) Log.Error($"Body part '{name}' found no CharacterBodyPartHolder on its root '{transform.root.name}'");
        else holder.Register(this);

        if (Alive(bodyPartConfigJoint))
        {
            initialJointDrive = bodyPartConfigJoint.slerpDrive;
            initialTargetAngularVelocity = bodyPartConfigJoint.targetAngularVelocity;
        }
    }

    public override void Start()
    {
        myBrain = transform.root.GetComponent<CharacterThinker>();
    }

    public override void OnEnable() => RestoreInitialDrive();
    public override void OnDisable() => RestoreInitialDrive();

    void RestoreInitialDrive()
    {
        if (!Alive(bodyPartConfigJoint)) return; // none, or broken off
        bodyPartConfigJoint.slerpDrive = initialJointDrive;
        bodyPartConfigJoint.targetAngularVelocity = initialTargetAngularVelocity;
    }

    /// <summary>Death drive when <paramref name="isRagdoll"/>, else the authored one; a limb without a joint (or whose joint broke) is left alone.</summary>
    public void ResetJoint(bool isRagdoll)
    {
        if (!Alive(bodyPartConfigJoint)) return;
        if (isRagdoll)
        {
            bodyPartConfigJoint.slerpDrive = deathJointDrive;
            bodyPartConfigJoint.targetAngularVelocity = deathTargetAngularVelocity;
        }
        else RestoreInitialDrive();
    }

    /// <summary>True when the contact's normal is within <paramref name="angle"/> degrees of <paramref name="direction"/>.</summary>
    public bool SurfaceWithinAngle(ContactPoint contact, Vector3 direction, float angle)
        => Vec3.Angle(contact.normal, direction) <= angle;

    public override void OnCollisionEnter(Collision collision)
    {
        if (!groundCheck) return;
        var other = collision.transform;
        if (ReferenceEquals(other.root, transform.root)) return;
        if (collision.contactCount == 0) return;
        partOnGround = collision.sceneObject.layer == GroundLayer;
    }

    public override void OnCollisionExit(Collision collision)
    {
        if (!groundCheck) return;
        if (ReferenceEquals(collision.transform.root, transform.root)) return;
        partOnGround = false;
    }
}
