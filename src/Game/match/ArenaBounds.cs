namespace Tumbleyard.Game.Match;

using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;

/// <summary>
/// The last line that keeps every fight inside its arena. A fighter whose hip drops below <see cref="killFloorHeight"/> or
/// strays past the walls by more than <see cref="outsideMargin"/> is out: a living one dies there (the player's death opens
/// the continue offer as any death does; an enemy's counts as a kill), and a dead one is switched off, so an enemy goes back
/// to its pool at once and gives up its place under the cap. A revive asks <see cref="PlaceInside"/> for the nearest free
/// spot on the floor to where the fighter fell.
/// </summary>
public class ArenaBounds : Component
{
    /// <summary>Metres below the floor's top at which a hip counts as fallen out.</summary>
    public float killFloorHeight = -1f;
    /// <summary>Half the floor's width and depth inside the walls, in metres, about the arena's middle.</summary>
    public float interiorHalfSize = 9f;
    /// <summary>Metres past the walls' inner faces a hip may stray before it counts as out.</summary>
    public float outsideMargin = 1f;
    /// <summary>Metres a revived fighter keeps from the walls.</summary>
    public float wallClearance = 1f;
    /// <summary>Radius in metres of the room a revived fighter needs, free of obstacles and other fighters.</summary>
    public float standingRadius = 0.45f;
    /// <summary>Heights in metres of the room's lowest and highest test spheres' centres above the floor.</summary>
    public float roomBottom = 0.5f, roomTop = 1.4f;
    /// <summary>Metres between the rings of spots tried round the first one, and the spots on the first ring.</summary>
    public float searchStep = 0.5f;
    public int spotsOnFirstRing = 8;
    /// <summary>Layers that never block a spot (the floor itself; coins).</summary>
    public int ignoredLayers;

    readonly Collider[] overlaps = new Collider[16];

    public const string RingOutEvent = "ringOut";

    static ArenaBounds? current;

    /// <summary>The bounds of the scene under way, or null in a scene without an arena.</summary>
    public static ArenaBounds? Find() => Alive(current) ? current : current = FindFirstObjectByType<ArenaBounds>();

    public override void Update()
    {
        var live = FighterReport.Live;
        for (int i = live.Count - 1; i >= 0; i--)
        {
            if (i >= live.Count) continue;
            var holder = live[i];
            if (!holder || !holder.bodyPartsName.TryGetValue("hip", out var hip) || !hip) continue;
            if (!IsOut(hip.transform.position)) continue;
            RingOut(holder);
        }
    }

    /// <summary>True when a hip at <paramref name="p"/> has left the arena: below the kill floor or past the walls.</summary>
    public bool IsOut(Vector3 p)
    {
        var c = transform.position;
        float edge = interiorHalfSize + outsideMargin;
        return p.Y < c.Y + killFloorHeight || MathF.Abs(p.X - c.X) > edge || MathF.Abs(p.Z - c.Z) > edge;
    }

    void RingOut(CharacterBodyPartHolder holder)
    {
        var root = holder.sceneObject;
        var health = root.GetComponent<CharacterHealth>();
        if (health is null || !health.isActiveAndEnabled)
        {
            // nothing can die here: stand it back in
            root.SetActive(false);
            PlaceInside(holder);
            root.SetActive(true);
            return;
        }
        if (health.currentHP.Value > 0f)
        {
            var thinker = root.GetComponent<CharacterThinker>();
            bool player = thinker is not null && thinker.amIMainPlayer;
            Log.Message($"ArenaBounds: '{root.name}' fell out of the arena");
            RunEvents.Add(RingOutEvent, new RunEvents.Field("fighter", root.name), new RunEvents.Field("player", player));
            health.applyDamage(health.currentHP.Value + 1f);
            return;
        }
        // the death has been declared (after the frame's updates): off the field, out of the live set and back to its pool
        if (!health.alive) root.SetActive(false);
    }

    /// <summary>
    /// Stands a switched-off fighter on the floor at the free spot nearest to where its hip is, inside the walls, upright,
    /// facing the way it faced, at rest: its root goes to the spot and its hip back into the pose it was made in, and
    /// switched on again the limbs rebuild their pose about the hip.
    /// </summary>
    public void PlaceInside(CharacterBodyPartHolder holder)
    {
        if (!holder.bodyPartsName.TryGetValue("hip", out var hip) || !hip) return;
        var ht = hip.transform;
        var spot = FreeSpot(ht.position);
        var forward = Vector3.Transform(Vector3.UnitZ, ht.rotation) with { Y = 0f };
        var yaw = forward.LengthSquared() > 1e-4f ? Quat.LookRotation(Vec3.Normalized(forward)) : holder.transform.rotation;
        holder.transform.SetPositionAndRotation(spot, yaw);
        ht.localPosition = holder.restHipPosition;
        ht.localRotation = holder.restHipRotation;
        foreach (var part in holder.bodyParts.Values)
        {
            if (!part || part.bodyPartRb is not { } rb) continue;
            rb.velocity = Vector3.Zero;
            rb.angularVelocity = Vector3.Zero;
        }
    }

    /// <summary>The nearest spot on the floor to <paramref name="near"/>, inside the walls and clear of everything standing.</summary>
    public Vector3 FreeSpot(Vector3 near)
    {
        var c = transform.position;
        float inner = MathF.Max(0f, interiorHalfSize - wallClearance);
        var start = new Vector3(Math.Clamp(near.X - c.X, -inner, inner) + c.X, c.Y, Math.Clamp(near.Z - c.Z, -inner, inner) + c.Z);
        if (IsFree(start)) return start;
        int rings = (int)MathF.Ceiling(inner * 2f / searchStep);
        for (int ring = 1; ring <= rings; ring++)
        {
            float r = ring * searchStep;
            int n = spotsOnFirstRing * ring;
            for (int k = 0; k < n; k++)
            {
                float a = k * MathF.Tau / n;
                var p = start + new Vector3(MathF.Sin(a) * r, 0f, MathF.Cos(a) * r);
                if (MathF.Abs(p.X - c.X) > inner || MathF.Abs(p.Z - c.Z) > inner) continue;
                if (IsFree(p)) return p;
            }
        }
        Log.Warning($"ArenaBounds: no free spot on the floor near {near}; the fighter stands in the middle");
        return c;
    }

    bool IsFree(Vector3 floorPoint)
    {
        int mask = LayerMask.All & ~ignoredLayers;
        for (float y = roomBottom; y <= roomTop + 1e-3f; y += MathF.Max(0.1f, (roomTop - roomBottom) * 0.5f))
            if (Physics.OverlapSphereNonAlloc(floorPoint + new Vector3(0f, y, 0f), standingRadius, overlaps, mask, hitTriggers: false) > 0) return false;
        return true;
    }
}
