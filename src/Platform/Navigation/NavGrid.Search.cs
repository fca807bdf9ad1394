namespace Tumbleyard.Platform.Navigation;

public sealed partial class NavGrid
{
    // A start off the walkable cells (a fighter pressed against a wall) is moved to the nearest one within this distance.
    const float StartSnap = 2f;

    // Search state, one entry per cell, sized at bake time. A cell's entries count only while its seen mark is the search's.
    struct Node
    {
        public int seen, cost, estimate, parent, heapIndex;
        public bool closed;
    }

    readonly Node[] nodes;
    readonly int[] cellPath;
    readonly long[] heap;
    int search, heapCount;

    /// <summary>Cells taken off the open list by the last search (for benchmarks).</summary>
    public int lastExpanded { get; private set; }

    /// <summary>
    /// Plans from <paramref name="from"/> to <paramref name="to"/> into <paramref name="path"/>. A start off the walkable cells
    /// starts from the nearest walkable cell within 2 m; a destination in another region, off the grid or on a blocked cell
    /// gives a <see cref="NavPathStatus.Partial"/> path to the centre of the reachable cell nearest to it. Corners sit on the floor.
    /// False (an <see cref="NavPathStatus.Invalid"/> path) when there is no walkable cell near the start.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, NavPath path)
    {
        path.Clear();
        lastExpanded = 0;
        int s = IndexOf(from);
        Vector3 start;
        if (s >= 0 && regions[s] >= 0) start = new Vector3(from.X, floor[s], from.Z);
        else
        {
            s = Nearest(from, -1, StartSnap);
            if (s < 0) return false;
            start = Center(s);
        }

        int g = IndexOf(to);
        Vector3 goal;
        if (g >= 0 && regions[g] == regions[s])
        {
            goal = new Vector3(to.X, floor[g], to.Z);
            path.status = NavPathStatus.Complete;
        }
        else
        {
            g = Nearest(to, regions[s], float.PositiveInfinity);
            goal = Center(g);
            path.status = NavPathStatus.Partial;
        }

        path.Add(start);
        if (g != s && !LineWalkable(start, goal))
        {
            int count = Turns(Search(s, g));
            // cellPath runs from the goal back to the start; pull the string from the start end.
            var anchor = start;
            for (int k = count - 2; k >= 1; k--)
            {
                var next = k - 1 == 0 ? goal : Center(cellPath[k - 1]);
                if (LineWalkable(anchor, next)) continue;
                anchor = Center(cellPath[k]);
                path.Add(anchor);
            }
        }
        path.Add(goal);
        Prune(path);
        return true;
    }

    /// <summary>
    /// Drops each corner whose neighbours see each other. The pull along the cells stops at the first cell it cannot see,
    /// which is not always the last it could; a corner it left that way is cut here.
    /// </summary>
    void Prune(NavPath path)
    {
        bool cut = true;
        while (cut && path.cornerCount > 2)
        {
            cut = false;
            for (int i = 1; i < path.cornerCount - 1; i++)
            {
                if (!LineWalkable(path.GetCorner(i - 1), path.GetCorner(i + 1))) continue;
                path.RemoveAt(i);
                cut = true;
                i--;
            }
        }
    }

    /// <summary>
    /// Whether the straight line from <paramref name="a"/> to <paramref name="b"/> stays on linked walkable cells (seen from above).
    /// The line is walked cell by cell; where it passes exactly through a corner it needs the diagonal link.
    /// </summary>
    public bool LineWalkable(Vector3 a, Vector3 b)
    {
        float ax = (a.X - origin.X) / cellSize, az = (a.Z - origin.Y) / cellSize;
        float dx = (b.X - origin.X) / cellSize - ax, dz = (b.Z - origin.Y) / cellSize - az;
        int x = (int)MathF.Floor(ax), z = (int)MathF.Floor(az);
        if (!InGrid(x, z)) return false;
        int i = z * width + x;
        if (regions[i] < 0) return false;
        // Line parameter (0 at a, 1 at b) of the next x and z cell borders, and between borders.
        int sx = dx > 0f ? 1 : -1, sz = dz > 0f ? 1 : -1;
        float tdx = dx != 0f ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tdz = dz != 0f ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tx = dx != 0f ? (sx > 0 ? x + 1 - ax : ax - x) * tdx : float.PositiveInfinity;
        float tz = dz != 0f ? (sz > 0 ? z + 1 - az : az - z) * tdz : float.PositiveInfinity;
        int dirX = sx > 0 ? 0 : 1, dirZ = sz > 0 ? 2 : 3;
        int dirXZ = sz > 0 ? (sx > 0 ? 4 : 5) : (sx > 0 ? 6 : 7);
        // A border met at b itself (an end on a cell edge) is not crossed.
        const float End = 1f - 1e-5f;
        while (MathF.Min(tx, tz) < End)
        {
            int dir;
            if (MathF.Abs(tx - tz) < 1e-6f) { dir = dirXZ; tx += tdx; tz += tdz; }
            else if (tx < tz) { dir = dirX; tx += tdx; }
            else { dir = dirZ; tz += tdz; }
            if ((links[i] & (1 << dir)) == 0) return false;
            i += offsets[dir];
        }
        return true;
    }

    /// <summary>
    /// Keeps only the cells of <see cref="cellPath"/> where the walk changes direction (and both ends): a corner of the pulled
    /// string sits where the walk turns, so the cells of a straight run need no look of their own. Returns the new length.
    /// </summary>
    int Turns(int count)
    {
        if (count < 3) return count;
        int kept = 1;
        int step = cellPath[1] - cellPath[0];
        for (int k = 1; k < count - 1; k++)
        {
            int next = cellPath[k + 1] - cellPath[k];
            if (next != step) cellPath[kept++] = cellPath[k];
            step = next;
        }
        cellPath[kept++] = cellPath[count - 1];
        return kept;
    }

    /// <summary>
    /// A* from cell <paramref name="s"/> to cell <paramref name="g"/> of the same region; fills <see cref="cellPath"/> from the goal
    /// back and returns its length. Costs are whole numbers, 10 a side step and 14 a diagonal (√2 to 1 %), so that an open cell's
    /// order is one 64-bit key: total cost, then the estimate left, then the cell index, each in its own bits.
    /// </summary>
    int Search(int s, int g)
    {
        var nodes = this.nodes;
        if (++search == int.MaxValue)
        {
            for (int i = 0; i < nodes.Length; i++) nodes[i].seen = 0;
            search = 1;
        }
        heapCount = 0;
        int gx = g % width, gz = g / width;
        Open(s, -1, 0, Heuristic(s % width - gx, s / width - gz));
        while (heapCount > 0)
        {
            int c = Pop();
            ref var nc = ref nodes[c];
            nc.closed = true;
            lastExpanded++;
            if (c == g) break;
            int l = links[c];
            int cx = c % width - gx, cz = c / width - gz;
            int here = nc.cost;
            for (int dir = 0; dir < 8; dir++)
            {
                if ((l & (1 << dir)) == 0) continue;
                int j = c + offsets[dir];
                int next = here + (dir < 4 ? Side : Diagonal);
                ref var nj = ref nodes[j];
                if (nj.seen != search) Open(j, c, next, Heuristic(cx + stepX[dir], cz + stepZ[dir]));
                else if (!nj.closed && next < nj.cost)
                {
                    nj.cost = next;
                    nj.parent = c;
                    heap[nj.heapIndex] = Key(next + nj.estimate, nj.estimate, j);
                    Up(nj.heapIndex);
                }
            }
        }
        int count = 0;
        for (int c = g; c >= 0; c = nodes[c].parent) cellPath[count++] = c;
        return count;
    }

    const int Side = 10, Diagonal = 14;
    const int CellBits = 21;
    const long CellMask = (1L << CellBits) - 1;

    // Octile distance: the cost of an unobstructed 8-way walk over (dx, dz) cells.
    static int Heuristic(int dx, int dz)
    {
        dx = Math.Abs(dx);
        dz = Math.Abs(dz);
        return Side * (dx + dz) + (Diagonal - 2 * Side) * Math.Min(dx, dz);
    }

    // Lower total first, then less left to go, then the lower cell index.
    static long Key(int total, int left, int cell) => ((long)total << (2 * CellBits)) | ((long)left << CellBits) | (uint)cell;

    void Open(int i, int from, int g, int h)
    {
        nodes[i] = new Node { seen = search, cost = g, estimate = h, parent = from };
        heap[heapCount] = Key(g + h, h, i);
        Up(heapCount++);
    }

    int Pop()
    {
        int top = (int)(heap[0] & CellMask);
        long last = heap[--heapCount];
        if (heapCount > 0)
        {
            heap[0] = last;
            Down(0);
        }
        return top;
    }

    void Up(int k)
    {
        long item = heap[k];
        while (k > 0)
        {
            int p = (k - 1) >> 1;
            long above = heap[p];
            if (above <= item) break;
            heap[k] = above;
            nodes[(int)(above & CellMask)].heapIndex = k;
            k = p;
        }
        heap[k] = item;
        nodes[(int)(item & CellMask)].heapIndex = k;
    }

    void Down(int k)
    {
        long item = heap[k];
        int n = heapCount;
        while (true)
        {
            int c = 2 * k + 1;
            if (c >= n) break;
            long child = heap[c];
            if (c + 1 < n && heap[c + 1] < child) child = heap[++c];
            if (child >= item) break;
            heap[k] = child;
            nodes[(int)(child & CellMask)].heapIndex = k;
            k = c;
        }
        heap[k] = item;
        nodes[(int)(item & CellMask)].heapIndex = k;
    }

    /// <summary>
    /// The walkable cell (of <paramref name="region"/>, or any when −1) whose centre is nearest to <paramref name="p"/> seen from above,
    /// within <paramref name="maxDistance"/>; ties go to the lower cell index. Searched in square rings outwards from p's cell. −1 for none.
    /// </summary>
    int Nearest(Vector3 p, int region, float maxDistance)
    {
        var (cx, cz) = CellOf(p);
        int best = -1;
        float bestD2 = maxDistance * maxDistance;
        // The first ring that touches the grid.
        int r0 = Math.Max(0, Math.Max(Math.Max(-cx, cx - (width - 1)), Math.Max(-cz, cz - (depth - 1))));
        int rMax = r0 + Math.Max(width, depth);
        for (int r = r0; r <= rMax; r++)
        {
            // Every cell of ring r is at least (r − 1) cells from p.
            float near = MathF.Max(0f, (r - 1) * cellSize);
            if (near * near > bestD2) break;
            for (int z = cz - r; z <= cz + r; z++)
            {
                if ((uint)z >= (uint)depth) continue;
                bool edgeRow = z == cz - r || z == cz + r;
                for (int x = cx - r; x <= cx + r; x += edgeRow ? 1 : 2 * r)
                {
                    if ((uint)x < (uint)width) Consider(z * width + x, p, region, ref best, ref bestD2);
                    if (r == 0) break;
                }
            }
        }
        return best;
    }

    void Consider(int i, Vector3 p, int region, ref int best, ref float bestD2)
    {
        int reg = regions[i];
        if (reg < 0 || (region >= 0 && reg != region)) return;
        float x = origin.X + (i % width + 0.5f) * cellSize - p.X, z = origin.Y + (i / width + 0.5f) * cellSize - p.Z;
        float d2 = x * x + z * z;
        if (d2 < bestD2 || (d2 == bestD2 && (best < 0 || i < best)))
        {
            best = i;
            bestD2 = d2;
        }
    }
}
