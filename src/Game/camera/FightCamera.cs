namespace Tumbleyard.Game.Camera;

using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Rendering;

/// <summary>
/// The camera rig of a fight: it keeps the player's fighter large and the nearest threats in the picture. It looks
/// down at <see cref="pitch"/> degrees from the side <see cref="yaw"/> faces, at the middle of the player and the living
/// enemies within <see cref="threatRadius"/> (the nearest <see cref="maxThreats"/>), from <see cref="nearDistance"/>,
/// backing off only as far as it must to hold them all inside <see cref="fill"/> of the view, and never beyond
/// <see cref="farDistance"/>, so that the player stays big. Focus and distance ease on critically damped springs, so a
/// threat that comes or goes never makes the picture jump. When a framed threat dies the rig closes in on the player
/// and the body by <see cref="killZoom"/> for <see cref="killSeconds"/>: the kill cam. The rig eases in real time, so
/// slow motion does not freeze it. The screen shake moves the camera beneath this rig.
/// </summary>
public sealed class FightCamera : Component
{
    /// <summary>The object the player's fighter is tagged with.</summary>
    public string playerTag = "Player";
    /// <summary>The limb a fighter is followed by (a ragdoll's root stays where it was made while its limbs move).</summary>
    public BodyPart? followPart;
    /// <summary>The enemies that may be threats.</summary>
    public CharacterRuntimeSet? enemies;

    /// <summary>Degrees the view looks down from the horizontal.</summary>
    public float pitch = 52f;
    /// <summary>Degrees about the vertical the view faces (0: towards +Z).</summary>
    public float yaw;
    /// <summary>Metres from the focus with nothing but the player to frame, and at most.</summary>
    public float nearDistance = 7f, farDistance = 10.5f;
    /// <summary>Share of the half view (up and down, and across) the framed fighters are held inside.</summary>
    public float fill = 0.8f;
    /// <summary>Metres above and below the followed limb that a fighter reaches (head and feet), to frame it whole.</summary>
    public float fighterTop = 0.8f, fighterBottom = 0.95f;
    /// <summary>Metres round the player within which a living enemy is a threat, and how many of the nearest count.</summary>
    public float threatRadius = 6f;
    public int maxThreats = 2;
    /// <summary>Seconds (real time) the focus and the distance take to settle.</summary>
    public float smoothTime = 0.45f;
    /// <summary>The kill cam: the distance is multiplied by this for this many seconds (real time) after a framed threat dies.</summary>
    public float killZoom = 0.8f, killSeconds = 1.2f;
    /// <summary>
    /// Where the first frame stands: this many metres out, looking down this many degrees (a wide view of the place),
    /// easing from there into the fight. A distance of 0 starts on the fight at once.
    /// </summary>
    public float openingDistance, openingPitch = 25f;
    /// <summary>Seconds the opening swing takes to settle, for the first <see cref="openingSeconds"/> of the scene.</summary>
    public float openingSmoothTime = 0.9f, openingSeconds = 2.5f;
    /// <summary>The longest frame the springs are stepped by, in seconds, so a stall does not throw the rig.</summary>
    public float maxStep = 0.1f;

    /// <summary>The current focus point and distance (after easing).</summary>
    public Vector3 focus;
    public float distance;
    /// <summary>The current downward look, in degrees (after easing).</summary>
    public float currentPitch;
    /// <summary>The focus and the distance the rig is easing to.</summary>
    public Vector3 goalFocus;
    public float goalDistance;
    public bool initialized;

    Vector3 focusVelocity;
    Vector3 distanceVelocity;
    SceneObject? player;
    Transform? playerPart;
    // the nearest threats, kept for the frame (no allocation per frame)
    readonly Transform?[] nearest = new Transform?[8];
    readonly float[] nearestDistance = new float[8];
    int nearestCount;
    // the framed threats alive in the last frame, to see one die; the last one that did, and when
    readonly List<CharacterHealth> framedAlive = new();
    Transform? victim;
    float killedAt = float.NegativeInfinity;

    /// <summary>True while the kill cam holds.</summary>
    public bool KillCam => victim is not null && Time.unscaledTime - killedAt < killSeconds;

    /// <summary>The player's followed limb (or root), once found.</summary>
    public Transform? PlayerTransform => playerPart;

    /// <summary>How many threats the camera frames this frame, and each of them.</summary>
    public int ThreatCount => nearestCount;
    public Transform ThreatAt(int i) => nearest[i]!;

    /// <summary>Everything framed besides the player this frame: the threats, and in the kill cam the body.</summary>
    public int FramedCount => nearestCount + (framingVictim ? 1 : 0);
    public Vector3 FramedAt(int i) => i < nearestCount ? nearest[i]!.position : victim!.position;
    bool framingVictim;

    public override void LateUpdate()
    {
        if (!FindPlayer()) return;
        var p = playerPart!.position;
        GatherThreats(p);
        WatchForKills();

        var rot = Rotation(pitch, yaw);
        bool killCam = KillCam;
        framingVictim = killCam;
        // the kill cam frames the player and the body alone, closer; otherwise the farthest threats drop out of the
        // frame until what is left fits within the farthest distance, so the player always stays in the picture
        if (killCam) nearestCount = 0;
        goalFocus = Frame(p, rot, killCam, out float fit);
        while (fit > farDistance && nearestCount > 0)
        {
            nearestCount--;
            goalFocus = Frame(p, rot, killCam, out fit);
        }
        goalDistance = Math.Clamp(fit, killCam ? nearDistance * killZoom : nearDistance, farDistance);

        if (!initialized)
        {
            focus = goalFocus;
            bool opening = openingDistance > 0f;
            distance = opening ? openingDistance : goalDistance;
            currentPitch = opening ? openingPitch : pitch;
            initialized = true;
        }
        else
        {
            float dt = Math.Clamp(Time.unscaledDeltaTime, 0f, maxStep);
            focus = Vec3.DampedSpring(focus, goalFocus, ref focusVelocity, smoothTime, dt);
            // distance and pitch on one spring, so the opening view swings down as it closes in
            float settle = openingDistance > 0f && Time.timeSinceLevelLoad < openingSeconds ? openingSmoothTime : smoothTime;
            var eased = Vec3.DampedSpring(new Vector3(distance, currentPitch, 0f), new Vector3(goalDistance, pitch, 0f), ref distanceVelocity, settle, dt);
            distance = eased.X;
            currentPitch = eased.Y;
        }
        rot = Rotation(currentPitch, yaw);
        transform.SetPositionAndRotation(focus - Vector3.Transform(Vector3.UnitZ, rot) * distance, rot);
    }

    /// <summary>The rig's turn: facing <paramref name="yawDegrees"/> about the vertical, looking down <paramref name="pitchDegrees"/>.</summary>
    public static Quaternion Rotation(float pitchDegrees, float yawDegrees) => Quat.Euler(pitchDegrees, yawDegrees, 0f);

    /// <summary>
    /// The middle of what is framed (the player from head to feet and each threat), in the view plane of
    /// <paramref name="rot"/>, and the distance from it at which all of it lies inside <see cref="fill"/> of the view.
    /// </summary>
    Vector3 Frame(Vector3 player, Quaternion rot, bool killCam, out float distanceNeeded)
    {
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        int n = PointCount(killCam);
        for (int i = 0; i < n; i++)
        {
            var d = Point(player, i) - player;
            float x = Vector3.Dot(d, right), y = Vector3.Dot(d, up);
            minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x);
            minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
        }
        var centre = player + right * ((minX + maxX) * 0.5f) + up * ((minY + maxY) * 0.5f);
        var cam = Camera.main;
        float kv = MathF.Tan((cam?.fieldOfView ?? 60f) * 0.5f * Mathf.Deg2Rad) * fill;
        float kh = kv * (cam?.aspect ?? 16f / 9f);
        distanceNeeded = 0f;
        for (int i = 0; i < n; i++)
        {
            var d = Point(player, i) - centre;
            float x = MathF.Abs(Vector3.Dot(d, right)), y = MathF.Abs(Vector3.Dot(d, up)), z = Vector3.Dot(d, fwd);
            // a point at depth z + D in front of the camera shows inside the view when |y| <= kv (z + D), and so across
            distanceNeeded = MathF.Max(distanceNeeded, MathF.Max(x / kh, y / kv) - z);
        }
        return centre;
    }

    int PointCount(bool killCam) => 2 + nearestCount + (killCam ? 1 : 0);

    Vector3 Point(Vector3 player, int i) => i switch
    {
        0 => player + new Vector3(0f, fighterTop, 0f),
        1 => player - new Vector3(0f, fighterBottom, 0f),
        _ when i - 2 < nearestCount => nearest[i - 2]!.position,
        _ => victim!.position,
    };

    /// <summary>A threat framed in the last frame that has died since starts the kill cam on its body.</summary>
    void WatchForKills()
    {
        for (int i = 0; i < framedAlive.Count; i++)
        {
            var h = framedAlive[i];
            if (h && !h.alive)
            {
                victim = Follow(h.sceneObject);
                killedAt = Time.unscaledTime;
            }
        }
        framedAlive.Clear();
        for (int i = 0; i < nearestCount; i++)
            if (nearest[i]!.root.GetComponent<CharacterHealth>() is { } h) framedAlive.Add(h);
        if (victim is not null && !victim) victim = null;
    }

    static float Horizontal(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    bool FindPlayer()
    {
        if (player is not null && player && player.activeInHierarchy && playerPart) return true;
        player = SceneObject.FindWithTag(playerTag);
        playerPart = player is null ? null : Follow(player);
        return playerPart is not null;
    }

    Transform Follow(SceneObject fighter)
    {
        if (followPart is not null && fighter.GetComponent<CharacterBodyPartHolder>() is { } holder
            && holder.bodyParts.TryGetValue(followPart, out var part))
            return part.transform;
        return fighter.transform;
    }

    /// <summary>The living enemies within the threat radius, nearest first (ties keep the set's order, so replays agree).</summary>
    void GatherThreats(Vector3 from)
    {
        nearestCount = 0;
        if (enemies is null || maxThreats <= 0) return;
        int cap = Math.Min(maxThreats, nearest.Length);
        var items = enemies.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var e = items[i];
            if (e is null || !e || !e.sceneObject.activeInHierarchy) continue;
            if (e.GetComponent<CharacterHealth>() is { alive: false }) continue;
            var t = Follow(e.sceneObject);
            float d = Horizontal(t.position - from);
            if (d > threatRadius) continue;
            // insert into the short sorted list
            int j = nearestCount < cap ? nearestCount++ : cap;
            if (j == cap && d >= nearestDistance[cap - 1]) continue;
            if (j == cap) j = cap - 1;
            while (j > 0 && nearestDistance[j - 1] > d)
            {
                nearest[j] = nearest[j - 1];
                nearestDistance[j] = nearestDistance[j - 1];
                j--;
            }
            nearest[j] = t;
            nearestDistance[j] = d;
        }
    }
}
