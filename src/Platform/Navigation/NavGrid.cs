namespace Tumbleyard.Platform.Navigation;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;

/// <summary>
/// The walkable ground of a scene as a grid of square cells seen from above, baked from the scene's static colliders once the
/// scene has loaded (<see cref="current"/>). Each cell has a floor height; it is walkable when an agent of the bake's radius and
/// height can stand on its centre, and neighbouring walkable cells (diagonals only past two open sides) are linked when the
/// step between their floors is low enough. Linked cells form regions; a path never leaves the region it starts in.
/// <para>
/// Planning (<see cref="FindPath"/>) is A* over the links, then string-pulled to straight lines between corners, so a path
/// across an open floor is a single segment and a path round a wall turns only at the wall's ends. A destination that cannot
/// be reached gives a path to the reachable point nearest to it. Ties are broken by fixed rules (cost, then distance left,
/// then cell order), so the same scene gives the same paths. The search buffers are sized to the grid at bake time and
/// reused by every plan: planning allocates nothing. All of it runs on the main thread.
/// </para>
/// </summary>
public sealed partial class NavGrid
{
    static NavGrid? currentGrid;
    static bool bakePending;

    /// <summary>
    /// The grid of the loaded scene; null when the scene has no static colliders. It is baked from the scene as loaded the first
    /// time it is asked for after the load, so scenes that never plan a path never bake one.
    /// </summary>
    public static NavGrid? current
    {
        get
        {
            if (bakePending) BakeScene();
            return currentGrid;
        }
    }

    /// <summary>A scene was loaded: its grid is baked at the next use.</summary>
    internal static void SceneLoaded()
    {
        currentGrid = null;
        bakePending = true;
    }

    // Neighbour directions: +x, −x, +z, −z, then the diagonals (+x+z), (−x+z), (+x−z), (−x−z).
    static readonly int[] stepX = [1, -1, 0, 0, 1, -1, 1, -1];
    static readonly int[] stepZ = [0, 0, 1, -1, 1, 1, -1, -1];

    readonly float[] floor;    // floor height per cell
    readonly byte[] links;     // bit d: linked to the neighbour in direction d
    readonly int[] regions;    // region of a walkable cell, −1 elsewhere
    readonly int[] offsets;    // index offset of each direction

    public NavBakeSettings settings { get; }
    public int width { get; }
    public int depth { get; }
    public float cellSize { get; }
    /// <summary>World x and z of the grid's low corner.</summary>
    public Vector2 origin { get; }
    public int walkableCellCount { get; }
    public int regionCount { get; }

    NavGrid(NavBakeSettings settings, int width, int depth, float cellSize, Vector2 origin, float[] floor, byte[] links, int[] regions, int regionCount)
    {
        this.settings = settings;
        this.width = width;
        this.depth = depth;
        this.cellSize = cellSize;
        this.origin = origin;
        this.floor = floor;
        this.links = links;
        this.regions = regions;
        this.regionCount = regionCount;
        offsets = new int[8];
        for (int d = 0; d < 8; d++) offsets[d] = stepZ[d] * width + stepX[d];
        int n = 0;
        foreach (var r in regions) if (r >= 0) n++;
        walkableCellCount = n;
        int cells = width * depth;
        nodes = new Node[cells];
        heap = new long[cells];
        cellPath = new int[cells];
    }

    /// <summary>Bakes the grid of the scene as it stands and makes it <see cref="current"/>: with <paramref name="settings"/>, else those
    /// of the scene's first <see cref="NavSurface"/>, else the defaults. Null (and no grid) when there are no static colliders.</summary>
    public static NavGrid? BakeScene(NavBakeSettings? settings = null)
    {
        settings ??= Engine.FindFirstOfType<NavSurface>(false)?.settings ?? new NavBakeSettings();
        var colliders = new List<Collider>();
        PhysicsWorld.Current?.StaticSolids(colliders, settings.layerMask);
        bakePending = false;
        currentGrid = colliders.Count == 0 ? null : Bake(colliders, settings);
        return currentGrid;
    }

    /// <summary>Drops the grid (an engine reset).</summary>
    internal static void ResetCurrent()
    {
        currentGrid = null;
        bakePending = false;
    }

    // ---------- cells ----------

    public bool InGrid(int x, int z) => (uint)x < (uint)width && (uint)z < (uint)depth;

    /// <summary>The cell under a world point (it may lie outside the grid).</summary>
    public (int x, int z) CellOf(Vector3 p)
        => ((int)MathF.Floor((p.X - origin.X) / cellSize), (int)MathF.Floor((p.Z - origin.Y) / cellSize));

    /// <summary>The centre of a cell's floor.</summary>
    public Vector3 CellCenter(int x, int z)
        => new(origin.X + (x + 0.5f) * cellSize, InGrid(x, z) ? floor[z * width + x] : 0f, origin.Y + (z + 0.5f) * cellSize);

    Vector3 Center(int i) => CellCenter(i % width, i / width);

    int IndexOf(Vector3 p)
    {
        var (x, z) = CellOf(p);
        return InGrid(x, z) ? z * width + x : -1;
    }

    public bool IsWalkable(Vector3 p)
    {
        int i = IndexOf(p);
        return i >= 0 && regions[i] >= 0;
    }

    /// <summary>The floor height under <paramref name="p"/>, for a walkable cell.</summary>
    public bool FloorHeight(Vector3 p, out float height)
    {
        int i = IndexOf(p);
        height = i >= 0 ? floor[i] : 0f;
        return i >= 0 && regions[i] >= 0;
    }

    /// <summary>
    /// The walkable point nearest to <paramref name="p"/> within <paramref name="maxDistance"/> (horizontally): <paramref name="p"/>
    /// itself, on the floor, when its cell is walkable, else the centre of the nearest walkable cell.
    /// </summary>
    public bool SamplePosition(Vector3 p, float maxDistance, out Vector3 hit)
    {
        int i = IndexOf(p);
        if (i >= 0 && regions[i] >= 0) { hit = new Vector3(p.X, floor[i], p.Z); return true; }
        int n = Nearest(p, -1, maxDistance);
        hit = n >= 0 ? Center(n) : p;
        return n >= 0;
    }

    /// <summary>Whether two points lie in one region, so that a path joins them.</summary>
    public bool Connected(Vector3 a, Vector3 b)
    {
        int i = IndexOf(a), j = IndexOf(b);
        return i >= 0 && j >= 0 && regions[i] >= 0 && regions[i] == regions[j];
    }
}
