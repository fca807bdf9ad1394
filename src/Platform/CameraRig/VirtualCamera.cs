namespace Tumbleyard.Platform.CameraRig;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Rendering;

/// <summary>
/// A camera placement that a <see cref="CameraBrain"/> puts the real camera at while this is the live one (the highest
/// <see cref="priority"/> of the enabled virtual cameras; on a tie the one enabled last).
/// <para>
/// Position: with a <see cref="follow"/> target, the target's point plus <see cref="followOffset"/> (world axes); without one, this
/// object's own position. Rotation: with a <see cref="lookAt"/> target, turned to look at the target's point; without one, this
/// object's own rotation. A target that is gone, or a group with no member that counts, holds the camera where it was. A target that carries a <see cref="TargetGroup"/> stands for the group: its point is the group's centre,
/// and the camera backs off along the offset until the group's sphere fills <see cref="groupFramingSize"/> of the narrower
/// view angle: distance ≥ radius / (size · tan(half angle)).
/// </para>
/// <para>
/// Damping: each axis of the position closes on its goal by the factor 1 − e^(−dt/T), T the axis's <see cref="positionDamping"/>
/// in seconds, and the rotation likewise with <see cref="lookAtDamping"/>; T = 0 follows at once. A camera that goes live starts at
/// its goal. A <see cref="CameraConfiner"/> on the same object then keeps the position inside its box.
/// </para>
/// </summary>
public sealed class VirtualCamera : Component
{
    static readonly List<VirtualCamera> live = new();
    static long enableCounter;

    public int priority = 10;
    public Transform? follow;
    public Transform? lookAt;
    public Vector3 followOffset = new(0f, 5f, -10f);
    /// <summary>Seconds each axis of the position takes to close on its goal by a factor e (0: at once).</summary>
    public Vector3 positionDamping = Vector3.One;
    /// <summary>Seconds the rotation takes to close on the look-at direction by a factor e (0: at once).</summary>
    public float lookAtDamping = 0.5f;
    /// <summary>Vertical view angle, degrees.</summary>
    public float fieldOfView = 60f;
    /// <summary>Share of the view a followed or looked-at group's sphere fills at most.</summary>
    public float groupFramingSize = 0.8f;

    long enabledAt;
    bool poseValid;
    CameraPose current;

    /// <summary>The pose worked out at the brain's last update of this camera.</summary>
    public CameraPose pose => current;

    /// <summary>The enabled virtual cameras, in the order they were enabled.</summary>
    public static IReadOnlyList<VirtualCamera> allLive => live;

    /// <summary>The live camera of highest priority (on a tie the one enabled last), or null.</summary>
    public static VirtualCamera? Highest()
    {
        VirtualCamera? best = null;
        foreach (var v in live)
            if (best is null || v.priority > best.priority || (v.priority == best.priority && v.enabledAt > best.enabledAt)) best = v;
        return best;
    }

    public override void OnEnable()
    {
        enabledAt = ++enableCounter;
        poseValid = false;
        if (!live.Contains(this)) live.Add(this);
    }

    public override void OnDisable() => live.Remove(this);

    /// <summary>Forgets the damping's history: the next update puts the camera at its goal.</summary>
    public void SnapNextUpdate() => poseValid = false;

    /// <summary>Works out this frame's pose, <paramref name="dt"/> seconds after the last (the brain calls it).</summary>
    public CameraPose UpdatePose(float dt)
    {
        float fov = Math.Clamp(fieldOfView, 1f, 179f);
        // A target that is gone (or a group with no member left) holds the camera where it was.
        var goal = GoalPosition(fov) ?? (poseValid ? current.position : transform.position);
        var position = poseValid ? Damp(current.position, goal, positionDamping, dt) : goal;
        if (GetComponent<CameraConfiner>() is { enabled: true } confiner) position = confiner.Confine(position);

        var rotation = transform.rotation;
        if (Point(lookAt) is { } look)
        {
            var dir = look - position;
            if (dir.LengthSquared() > 1e-10f)
            {
                var want = Quat.LookRotation(Vector3.Normalize(dir), MathF.Abs(Vector3.Normalize(dir).Y) > 0.999f ? Vector3.UnitZ : Vector3.UnitY);
                rotation = poseValid && lookAtDamping > 0f
                    ? Quaternion.Normalize(Quaternion.Slerp(current.rotation, want, 1f - MathF.Exp(-dt / lookAtDamping)))
                    : want;
            }
            else if (poseValid) rotation = current.rotation;
        }
        else if (lookAt is not null && poseValid) rotation = current.rotation;
        current = new CameraPose(position, rotation, fov);
        poseValid = true;
        return current;
    }

    Vector3? GoalPosition(float fov)
    {
        if (follow is null) return transform.position;
        if (Point(follow) is not { } at) return null;
        var offset = followOffset;
        float distance = offset.Length();
        var group = GroupOf(follow) ?? GroupOf(lookAt);
        if (group is not null && group.GetSphere(out _, out float radius) && distance > 1e-6f)
        {
            float halfAngle = fov * 0.5f * MathF.PI / 180f;
            float aspect = Camera.main?.aspect ?? 1f;
            // The narrower of the vertical and horizontal half-angles decides.
            float narrow = aspect < 1f ? MathF.Atan(MathF.Tan(halfAngle) * aspect) : halfAngle;
            float need = radius / (MathF.Max(groupFramingSize, 0.05f) * MathF.Tan(narrow));
            if (need > distance) offset *= need / distance;
        }
        return at + offset;
    }

    /// <summary>A target's point: a group's centre for a transform carrying a group, else its position; null for none.</summary>
    static Vector3? Point(Transform? t)
    {
        if (!EngineObject.Alive(t)) return null;
        var g = GroupOf(t);
        if (g is not null) return g.GetSphere(out var c, out _) ? c : null;
        return t.position;
    }

    static TargetGroup? GroupOf(Transform? t) => EngineObject.Alive(t) ? t.GetComponent<TargetGroup>() : null;

    static Vector3 Damp(Vector3 from, Vector3 to, Vector3 seconds, float dt)
        => new(Damp(from.X, to.X, seconds.X, dt), Damp(from.Y, to.Y, seconds.Y, dt), Damp(from.Z, to.Z, seconds.Z, dt));

    static float Damp(float from, float to, float seconds, float dt)
        => seconds > 0f ? to + (from - to) * MathF.Exp(-dt / seconds) : to;
}
