namespace Tumbleyard.Game.Content;

using System.Numerics;
using Tumbleyard.Game.Character.Body;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;
using Tumbleyard.Platform.Rendering;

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
