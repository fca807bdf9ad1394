namespace Tumbleyard.Platform.Navigation;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;

public sealed partial class NavGrid
{
    // A point of a collider nearer than this to the agent's cylinder touches it.
    const float Touch = 1e-3f;
    // Rounds of alternating projection between the agent's cylinder and a collider (both convex: they close in on the gap).
    const int ProjectionRounds = 12;

    readonly struct Span(float bottom, float top, float upward, int next)
    {
        public readonly float bottom = bottom, top = top, upward = upward; // upward: the top's normal, y part
        public readonly int next = next;
    }

    /// <summary>
    /// Bakes a grid from <paramref name="colliders"/> (static, solid):
    /// 1. every cell's column meets each collider above it in a solid span (two rays, down onto its top and up onto its bottom);
    /// 2. the cell's floor is the lowest span top that is flat enough and has the agent's height free above it;
    /// 3. a floor is blocked where any collider reaches into the agent's cylinder, radius <c>agentRadius</c> from a step
    ///    height above the floor to the agent's height, and where a missing floor or a drop deeper than a step lies within the radius;
    /// 4. walkable neighbours whose floors differ by at most a step are linked, and linked cells are numbered into regions.
    /// </summary>
    internal static NavGrid Bake(List<Collider> colliders, NavBakeSettings s)
    {
        var area = s.area;
        if (!(area.size.X > 0f && area.size.Z > 0f))
        {
            area = colliders[0].bounds;
            for (int i = 1; i < colliders.Count; i++) area.Encapsulate(colliders[i].bounds);
        }
        float cs = MathF.Max(s.cellSize, 0.01f);
        float cells = area.size.X / cs * (area.size.Z / cs);
        if (cells > NavBakeSettings.MaxCells)
        {
            float coarser = cs * MathF.Sqrt(cells / NavBakeSettings.MaxCells) * 1.01f;
            Log.Warning($"NavGrid: {area.size.X:F0} × {area.size.Z:F0} m at {cs} m cells is too many; baked at {coarser:F2} m");
            cs = coarser;
        }
        int w = Math.Max(1, (int)MathF.Ceiling(area.size.X / cs - 1e-4f));
        int d = Math.Max(1, (int)MathF.Ceiling(area.size.Z / cs - 1e-4f));
        var origin = new Vector2(area.min.X, area.min.Z);
        int n = w * d;

        // 1. Spans of each column.
        var head = new int[n];
        Array.Fill(head, -1);
        var spans = new List<Span>(n);
        foreach (var c in colliders)
        {
            var b = c.bounds;
            var (x0, z0, x1, z1) = Range(b, 0f, origin, cs, w, d);
            float reach = b.size.Y + 2f;
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    float px = origin.X + (x + 0.5f) * cs, pz = origin.Y + (z + 0.5f) * cs;
                    var above = new Vector3(px, b.max.Y + 1f, pz);
                    if (!PhysicsWorld.RaycastShape(c, above, new Vector3(0f, -reach, 0f), out float down, out var normal)) continue;
                    var below = new Vector3(px, b.min.Y - 1f, pz);
                    float bottom = PhysicsWorld.RaycastShape(c, below, new Vector3(0f, reach, 0f), out float up, out _) ? below.Y + up * reach : b.min.Y;
                    int i = z * w + x;
                    spans.Add(new Span(bottom, above.Y - down * reach, normal.Y, head[i]));
                    head[i] = spans.Count - 1;
                }
        }

        // 2. Floors.
        float minUp = MathF.Cos(s.maxSlope * MathF.PI / 180f);
        var floor = new float[n];
        var hasFloor = new bool[n];
        for (int i = 0; i < n; i++)
        {
            float best = float.PositiveInfinity;
            for (int a = head[i]; a >= 0; a = spans[a].next)
            {
                var top = spans[a];
                if (top.upward < minUp || top.top >= best) continue;
                bool free = true;
                for (int o = head[i]; o >= 0 && free; o = spans[o].next)
                {
                    var other = spans[o];
                    if (o != a && other.top > top.top + Touch && other.bottom < top.top + s.agentHeight) free = false;
                }
                if (free) best = top.top;
            }
            if (float.IsFinite(best)) { floor[i] = best; hasFloor[i] = true; }
        }

        // 3. Clearance from obstacles, missing floor and drops.
        var open = (bool[])hasFloor.Clone();
        float r = MathF.Max(s.agentRadius, 0f);
        foreach (var c in colliders)
        {
            var b = c.bounds;
            var (x0, z0, x1, z1) = Range(b, r, origin, cs, w, d);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    int i = z * w + x;
                    if (!open[i]) continue;
                    float lo = floor[i] + s.maxStepHeight, hi = floor[i] + s.agentHeight;
                    if (b.max.Y <= lo || b.min.Y >= hi) continue;
                    if (ReachesCylinder(c, origin.X + (x + 0.5f) * cs, origin.Y + (z + 0.5f) * cs, r, lo, hi)) open[i] = false;
                }
        }
        // A missing floor counts from the near side of its cell.
        int reachCells = (int)MathF.Ceiling(r / cs + 0.5f);
        float r2 = (r / cs) * (r / cs);
        var walkable = (bool[])open.Clone();
        for (int z = 0; z < d; z++)
            for (int x = 0; x < w; x++)
            {
                int i = z * w + x;
                if (!walkable[i]) continue;
                for (int dz = -reachCells; dz <= reachCells && walkable[i]; dz++)
                    for (int dx = -reachCells; dx <= reachCells; dx++)
                    {
                        float gx = MathF.Max(Math.Abs(dx) - 0.5f, 0f), gz = MathF.Max(Math.Abs(dz) - 0.5f, 0f);
                        if (gx * gx + gz * gz > r2) continue;
                        int nx = x + dx, nz = z + dz;
                        bool edge = (uint)nx >= (uint)w || (uint)nz >= (uint)d || !hasFloor[nz * w + nx]
                                    || floor[nz * w + nx] < floor[i] - s.maxStepHeight;
                        if (edge) { walkable[i] = false; break; }
                    }
            }

        // 4. Links and regions.
        var links = new byte[n];
        for (int z = 0; z < d; z++)
            for (int x = 0; x < w; x++)
            {
                int i = z * w + x;
                if (!walkable[i]) continue;
                for (int dir = 0; dir < 4; dir++)
                {
                    int nx = x + stepX[dir], nz = z + stepZ[dir];
                    if ((uint)nx >= (uint)w || (uint)nz >= (uint)d) continue;
                    int j = nz * w + nx;
                    if (walkable[j] && MathF.Abs(floor[j] - floor[i]) <= s.maxStepHeight) links[i] |= (byte)(1 << dir);
                }
            }
        for (int z = 0; z < d; z++)
            for (int x = 0; x < w; x++)
            {
                int i = z * w + x;
                for (int dir = 4; dir < 8; dir++)
                {
                    int sx = stepX[dir], sz = stepZ[dir];
                    int ox = sx > 0 ? 0 : 1, oz = sz > 0 ? 2 : 3; // the orthogonal directions it passes between
                    if ((links[i] & (1 << ox)) == 0 || (links[i] & (1 << oz)) == 0) continue;
                    int side1 = i + sx, side2 = i + sz * w, j = i + sz * w + sx;
                    if ((links[side1] & (1 << oz)) == 0 || (links[side2] & (1 << ox)) == 0) continue;
                    if (MathF.Abs(floor[j] - floor[i]) <= s.maxStepHeight) links[i] |= (byte)(1 << dir);
                }
            }
        var regions = new int[n];
        Array.Fill(regions, -1);
        int count = 0;
        var queue = new int[n];
        for (int i = 0; i < n; i++)
        {
            if (!walkable[i] || regions[i] >= 0) continue;
            int qh = 0, qt = 0;
            queue[qt++] = i;
            regions[i] = count;
            while (qh < qt)
            {
                int c = queue[qh++];
                int cx = c % w, cz = c / w;
                for (int dir = 0; dir < 4; dir++)
                {
                    if ((links[c] & (1 << dir)) == 0) continue;
                    int j = (cz + stepZ[dir]) * w + cx + stepX[dir];
                    if (regions[j] < 0) { regions[j] = count; queue[qt++] = j; }
                }
            }
            count++;
        }
        return new NavGrid(s.Copy(), w, d, cs, origin, floor, links, regions, count);
    }

    /// <summary>The cells whose centres lie within the box grown by <paramref name="grow"/>, clamped to the grid.</summary>
    static (int x0, int z0, int x1, int z1) Range(Bounds b, float grow, Vector2 origin, float cs, int w, int d)
    {
        int x0 = Math.Max(0, (int)MathF.Floor((b.min.X - grow - origin.X) / cs - 0.5f));
        int z0 = Math.Max(0, (int)MathF.Floor((b.min.Z - grow - origin.Y) / cs - 0.5f));
        int x1 = Math.Min(w - 1, (int)MathF.Ceiling((b.max.X + grow - origin.X) / cs - 0.5f));
        int z1 = Math.Min(d - 1, (int)MathF.Ceiling((b.max.Z + grow - origin.Y) / cs - 0.5f));
        return (x0, z0, x1, z1);
    }

    /// <summary>
    /// Whether the collider reaches into the upright cylinder at (x, z) of radius <paramref name="r"/> between heights
    /// <paramref name="lo"/> and <paramref name="hi"/>. Both are convex, so projecting a point back and forth between them
    /// closes in on their nearest points: the gap goes to zero when they meet and settles above zero when they do not.
    /// </summary>
    static bool ReachesCylinder(Collider c, float x, float z, float r, float lo, float hi)
    {
        var q = c.ClosestPoint(new Vector3(x, Math.Clamp(c.bounds.center.Y, lo, hi), z));
        for (int round = 0; round < ProjectionRounds; round++)
        {
            float ox = q.X - x, oz = q.Z - z;
            float l = MathF.Sqrt(ox * ox + oz * oz);
            float k = l > r ? r / l : 1f;
            var p = new Vector3(x + ox * k, Math.Clamp(q.Y, lo, hi), z + oz * k);
            if (Vector3.DistanceSquared(p, q) <= Touch * Touch) return true;
            var next = c.ClosestPoint(p);
            if (Vector3.DistanceSquared(next, q) < 1e-10f) return false;
            q = next;
        }
        float gx = q.X - x, gz = q.Z - z;
        return MathF.Sqrt(gx * gx + gz * gz) <= r + Touch && q.Y >= lo - Touch && q.Y <= hi + Touch;
    }
}
