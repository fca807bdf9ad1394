namespace Tumbleyard.Game.Camera;

using Tumbleyard.Game.Character.Body;
using Tumbleyard.Platform.Core;

/// <summary>
/// The gameplay camera rig: looks at the centre of the tracked fighters from <see cref="offset"/>, pulled back as they
/// spread (zoom = the last target's distance from the centre ÷ 5, from 1 to <see cref="maxZoom"/>), eased by a critically
/// damped spring of <see cref="smoothTime"/> and, with <see cref="orbit"/>, turning slowly round the look-at point.
/// The targets are the objects tagged "Player"; a tagged fighter counts at its <see cref="followPart"/> limb when one is
/// given, since a ragdoll's root stays where it was made while its limbs move. The screen shake moves the camera beneath
/// this rig, so the two never fight.
/// </summary>
public sealed class MultiFighterCamera : Component
{
    public const string TargetTag = "Player";
    /// <summary>Distance of the last target from the centre per unit of zoom.</summary>
    public const float ZoomDistance = 5f;

    /// <summary>Not used by the behaviour.</summary>
    public float updateFrequency = 0.2f;
    /// <summary>The rig's position relative to the targets' centre at zoom 1.</summary>
    public Vector3 offset;
    Vector3 lastOffset;
    public Vector3 targetsCenter;
    public float maxZoom = 10f;
    public float zoom = 1f;
    public List<Transform> targets = new();
    Transform? thisTransform;
    Vector3 lastLookAtPosition;
    Vector3 velocity1, velocity2;
    /// <summary>Smoothing time in seconds, and the factor the offset blends by.</summary>
    public float smoothTime = 1f;
    public bool orbit;
    /// <summary>Degrees per second (degrees once at the first placement).</summary>
    public float orbitSpeed = 6f;
    public Vector3 lookAtPosition;
    public Vector3 cameraPosition;
    public bool initialized;
    /// <summary>The limb a tagged fighter is followed by; none: the tagged object itself.</summary>
    public BodyPart? followPart;

    readonly List<SceneObject> tagged = new();

    public override void Start()
    {
        thisTransform = transform;
        GatherTargets();
        if (targets.Count > 0) targetsCenter = Center(targets);
        lastLookAtPosition = targetsCenter;
    }

    public override void LateUpdate()
    {
        GatherTargets();
        if (targets.Count == 0) return;
        var t = thisTransform ??= transform;
        targetsCenter = Center(targets);
        zoom = Zoom(targets, targetsCenter, maxZoom);

        if (!initialized)
        {
            cameraPosition = targetsCenter + offset * zoom;
            lookAtPosition = targetsCenter;
            if (orbit)
            {
                t.position = cameraPosition;
                Orbit(t, targetsCenter, orbitSpeed);
                t.position = t.position with { Y = cameraPosition.Y };
            }
            else t.position = cameraPosition;
            t.LookAt(lookAtPosition);
            lastOffset = offset;
            lastLookAtPosition = lookAtPosition;
            initialized = true;
            return;
        }

        float dt = Time.deltaTime;
        var o = Vector3.Lerp(lastOffset, offset, Math.Clamp(smoothTime, 0f, 1f));
        var goal = targetsCenter + o * zoom;
        lookAtPosition = SmoothDamp(lastLookAtPosition, targetsCenter, ref velocity1, smoothTime, dt);
        cameraPosition = SmoothDamp(t.position, goal, ref velocity2, smoothTime, dt);
        if (orbit)
        {
            Orbit(t, lookAtPosition, orbitSpeed * dt);
            t.position = t.position with { Y = cameraPosition.Y };
        }
        else t.position = cameraPosition;
        t.LookAt(lookAtPosition);
        lastOffset = o;
        lastLookAtPosition = lookAtPosition;
    }

    void GatherTargets()
    {
        targets.Clear();
        SceneObject.FindObjectsWithTag(TargetTag, tagged);
        for (int i = 0; i < tagged.Count; i++)
        {
            var so = tagged[i];
            if (followPart is not null && so.GetComponent<CharacterBodyPartHolder>() is { } holder
                && holder.bodyParts.TryGetValue(followPart, out var part))
                targets.Add(part.transform);
            else targets.Add(so.transform);
        }
    }

    /// <summary>The one target's position, or the average of all.</summary>
    public static Vector3 Center(List<Transform> targets)
    {
        if (targets.Count == 1) return targets[0].position;
        var sum = Vector3.Zero;
        for (int i = 0; i < targets.Count; i++) sum += targets[i].position;
        return sum / targets.Count;
    }

    /// <summary>1 with fewer than two targets, else the last target's distance from the centre ÷ 5, held to [1, max].</summary>
    public static float Zoom(List<Transform> targets, Vector3 center, float maxZoom)
    {
        float d = targets.Count < 2 ? 1f : Vector3.Distance(center, targets[^1].position);
        return Math.Clamp(d / ZoomDistance, 1f, maxZoom);
    }

    /// <summary>Turns <paramref name="t"/> about the world up axis through <paramref name="pivot"/>.</summary>
    static void Orbit(Transform t, Vector3 pivot, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
        t.SetPositionAndRotation(pivot + Vector3.Transform(t.position - pivot, q), q * t.rotation);
    }

    /// <summary>One step of a critically damped spring towards <paramref name="goal"/> (see <see cref="Vec3.DampedSpring"/>).</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 goal, ref Vector3 velocity, float smoothTime, float dt)
        => Vec3.DampedSpring(current, goal, ref velocity, smoothTime, dt);
}
