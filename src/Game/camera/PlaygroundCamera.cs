namespace Tumbleyard.Game.Camera;

using Tumbleyard.Game.Character.Body;
using Tumbleyard.Platform.Core;

/// <summary>
/// Keeps the player's fighter and a second point of interest (the practice dummy) in the picture: the camera keeps a
/// fixed view direction, glides after a focus between the two and backs off as they part. Only the floor-plane
/// positions are followed, smoothed, so the gait's bobbing never shakes the picture; the view never turns, so the
/// walking keys keep their directions.
/// </summary>
public sealed class PlaygroundCamera : Component
{
    /// <summary>The tag of the fighter to follow, and the limb of it that is followed once the fighter has its limbs.</summary>
    public string? followTag;
    public BodyPart? followPart;
    /// <summary>What is followed: <see cref="followPart"/> of the fighter tagged <see cref="followTag"/>.</summary>
    public Transform? fighter { get; private set; }
    /// <summary>The other thing to keep in view.</summary>
    public Vector3 pointOfInterest;
    /// <summary>The way the camera looks (normalised at start): ahead and down.</summary>
    public Vector3 viewDirection = new(0f, -0.5f, 1f);
    /// <summary>Height of the point the camera looks at above the floor.</summary>
    public float focusHeight = 0.85f;
    /// <summary>Share of the way from the fighter to the point of interest that the focus lies at.</summary>
    public float focusShare = 0.35f;
    /// <summary>Distance from the focus when the two stand together, and how much farther per metre between them.</summary>
    public float nearDistance = 4.6f, distancePerMetre = 0.75f, farDistance = 11f;
    /// <summary>Seconds to catch up with the focus and with the distance.</summary>
    public float smoothTime = 0.35f;

    Vector3 focus, focusVelocity;
    float distance, distanceVelocity;
    Quaternion view;
    bool placed, followingPart;

    public override void Start()
    {
        view = Quat.LookRotation(Vec3.Normalized(viewDirection));
        transform.rotation = view;
        placed = false;
        Follow(0f);
    }

    public override void LateUpdate() => Follow(Time.unscaledDeltaTime);

    void Follow(float dt)
    {
        // the limb walks away from the fighter's root: follow it as soon as the fighter has registered its limbs
        if (fighter is null || !fighter.sceneObject.activeInHierarchy || !followingPart)
        {
            var player = followTag is null ? null : SceneObject.FindWithTag(followTag);
            if (player is null) return;
            var part = PartOf(player);
            followingPart = part is not null;
            fighter = part ?? player.transform;
        }
        var (wantFocus, wantDistance) = Framing(fighter.position);
        if (!placed) { focus = wantFocus; distance = wantDistance; placed = true; }
        else if (dt > 0f)
        {
            focus = Vec3.SmoothDamp(focus, wantFocus, ref focusVelocity, smoothTime, dt);
            distance = Mathf.SmoothDamp(distance, wantDistance, ref distanceVelocity, smoothTime * 1.5f, dt);
        }
        transform.SetPositionAndRotation(focus - Vector3.Transform(Vector3.UnitZ, view) * distance, view);
    }

    /// <summary>Where to look and from how far, for the fighter standing at <paramref name="at"/>.</summary>
    public (Vector3 focus, float distance) Framing(Vector3 at)
    {
        var flat = new Vector3(at.X, 0f, at.Z);
        var other = new Vector3(pointOfInterest.X, 0f, pointOfInterest.Z);
        float apart = Vector3.Distance(flat, other);
        float distance = MathF.Min(nearDistance + distancePerMetre * apart, farDistance);
        // when the two are too far apart to frame, the fighter comes first: the focus slides back towards it
        float reach = (farDistance - nearDistance) / MathF.Max(distancePerMetre, 1e-3f);
        float share = apart > reach ? focusShare * reach / apart : focusShare;
        var focus = Vector3.Lerp(flat, other, share) + new Vector3(0f, focusHeight, 0f);
        return (focus, distance);
    }

    Transform? PartOf(SceneObject fighter)
        => followPart is not null && fighter.GetComponent<CharacterBodyPartHolder>() is { } holder
            && holder.bodyParts.TryGetValue(followPart, out var part) ? part.transform : null;
}
