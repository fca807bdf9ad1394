namespace Tumbleyard.Platform.Physics;

using Tumbleyard.Platform.Core;

/// <summary>
/// World-wide physics settings and queries. The simulation itself is created on demand when the first
/// body or collider is enabled, and is stepped by the engine's fixed step.
/// </summary>
public static class Physics
{
    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    internal static Vector3 gravityValue = DefaultGravity;
    internal static int substepsValue = 4;
    internal static int solverIterationsValue = 4;
    internal static int relaxationIterationsValue = 2;
    internal static bool multithreadedValue = true;
    internal static bool deterministicValue = true;
    internal static bool auxiliaryContactsValue = true;
    internal static int settingsVersion;

    /// <summary>Bit b of entry a is set when layers a and b collide.</summary>
    internal static readonly uint[] layerCollides = AllLayers();

    static uint[] AllLayers()
    {
        var m = new uint[32];
        Array.Fill(m, uint.MaxValue);
        return m;
    }

    public static Vector3 gravity
    {
        get => gravityValue;
        set { gravityValue = value; settingsVersion++; }
    }

    /// <summary>Substeps of each physics step (at least 1).</summary>
    public static int substeps
    {
        get => substepsValue;
        set { substepsValue = Math.Max(1, value); settingsVersion++; }
    }

    /// <summary>Solver iterations per substep (at least 1).</summary>
    public static int solverIterations
    {
        get => solverIterationsValue;
        set { solverIterationsValue = Math.Max(1, value); settingsVersion++; }
    }

    /// <summary>Velocity relaxation iterations per substep (0 or more).</summary>
    public static int relaxationIterations
    {
        get => relaxationIterationsValue;
        set { relaxationIterationsValue = Math.Max(0, value); settingsVersion++; }
    }

    /// <summary>Steps on worker threads when the world is large enough for it to pay.</summary>
    public static bool multithreaded
    {
        get => multithreadedValue;
        set => multithreadedValue = value;
    }

    /// <summary>
    /// Fixed-order solving (on by default): contacts and joints are solved group by group of touching bodies, in the order of their
    /// ids, so the same inputs give the same results, run after run and on one thread or many. Off, the simulation solves in the
    /// order it found its contacts, which follows hash codes seeded anew in every process (and, multi-threaded, the workers' timing):
    /// a little faster, but no two runs are alike.
    /// </summary>
    public static bool deterministic
    {
        get => deterministicValue;
        set { deterministicValue = value; settingsVersion++; }
    }

    /// <summary>
    /// Bodies in the world at which multi-threaded stepping starts to pay. Stepped once per fixed step between frames, the workers
    /// wake up cold and meet at every substep; below about 250 bodies (some 16 ragdolls) that costs as much as it saves.
    /// </summary>
    public static int multithreadThreshold { get; set; } = DefaultMultithreadThreshold;

    public const int DefaultMultithreadThreshold = 250;

    /// <summary>
    /// Bodies at which a multi-threaded step also writes the poses back to the transforms on its worker threads. Handing the
    /// fighters out to the workers costs about as much as writing some 300 bodies on one thread: 13 ragdolls (195 bodies)
    /// came out slower that way, 40 (600) faster.
    /// </summary>
    internal static int writeBackThreadThreshold = DefaultWriteBackThreadThreshold;

    internal const int DefaultWriteBackThreadThreshold = 300;

    /// <summary>
    /// Contacts between fighters at which a multi-threaded step solves them on its worker threads, a group of touching limbs
    /// to a thread (the same result as on one thread): below, handing the groups out costs more than the pass takes.
    /// </summary>
    internal static int crossThreadThreshold = DefaultCrossThreadThreshold;

    internal const int DefaultCrossThreadThreshold = 48;

    /// <summary>
    /// Off, every pose the write-back sets marks everything below it changed, even a limb whose own write follows and sets
    /// all of it again: the plain way, kept to check the short one against.
    /// </summary>
    internal static bool writeBackSkipsWrittenChildren = true;

    /// <summary>
    /// On, the sync before each step looks at every body's transform for changes instead of at those queued as changed:
    /// the plain way, kept to check the short one against.
    /// </summary>
    internal static bool syncVisitsEveryBody;

    /// <summary>
    /// Whether a touching pair gets the points round its deepest one that make up the whole contact face (a box flat on the
    /// floor gets its corners), or that one point alone, its face then found over the following steps.
    /// </summary>
    public static bool auxiliaryContactPoints
    {
        get => auxiliaryContactsValue;
        set { auxiliaryContactsValue = value; settingsVersion++; }
    }

    /// <summary>
    /// Threads a multi-threaded step uses, the calling one included (at least 1, at most the machine's processors). The
    /// library's idle workers wait for work on the processor while any other thread of the step works (they rest only
    /// between steps and while the world's own passes run on one thread), so each one added costs processor time beyond
    /// its work. Measured with 64 fighters, alternated runs, frames back to back: 2 threads 7.5-9.0 ms a frame, 12.5-14.3 ms
    /// of processor time in it (one thread: 14.0 ms, 13.2 ms); 3: 6.5-7.3 ms, 14.2-15.3 ms; 4: 7.1-7.7 ms, 17.0-19.8 ms.
    /// 3 gives the shortest step; at 60 frames a second it keeps the process at 1.0 processor ms per wall ms (4: 1.4-1.6).
    /// </summary>
    public static int workerThreads
    {
        get => workerThreadsValue;
        set => workerThreadsValue = Math.Clamp(value, 1, Environment.ProcessorCount);
    }

    public const int DefaultWorkerThreads = 3;
    static int workerThreadsValue = Math.Min(DefaultWorkerThreads, Environment.ProcessorCount);

    /// <summary>Settings back to their defaults (a full engine reset). Layer names and the layer matrix are kept.</summary>
    internal static void ResetSettings()
    {
        gravityValue = DefaultGravity;
        substepsValue = 4;
        solverIterationsValue = 4;
        relaxationIterationsValue = 2;
        multithreadedValue = true;
        deterministicValue = true;
        auxiliaryContactsValue = true;
        multithreadThreshold = DefaultMultithreadThreshold;
        writeBackThreadThreshold = DefaultWriteBackThreadThreshold;
        crossThreadThreshold = DefaultCrossThreadThreshold;
        writeBackSkipsWrittenChildren = true;
        syncVisitsEveryBody = false;
        workerThreads = DefaultWorkerThreads;
        settingsVersion++;
    }

    // ---------- layers ----------

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if ((uint)layer1 >= 32 || (uint)layer2 >= 32)
        {
            Log.Error($"IgnoreLayerCollision: layers {layer1}, {layer2} must be in 0..31");
            return;
        }
        if (ignore)
        {
            layerCollides[layer1] &= ~(1u << layer2);
            layerCollides[layer2] &= ~(1u << layer1);
        }
        else
        {
            layerCollides[layer1] |= 1u << layer2;
            layerCollides[layer2] |= 1u << layer1;
        }
        if (ignore) PhysicsWorld.Current?.DropRefusedContacts();
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        if ((uint)layer1 >= 32 || (uint)layer2 >= 32) return false;
        return (layerCollides[layer1] & (1u << layer2)) == 0;
    }

    /// <summary>Stops (or restarts) contacts between two colliders.</summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (!EngineObject.Alive(a) || !EngineObject.Alive(b))
        {
            Log.Error("IgnoreCollision needs two live colliders");
            return;
        }
        if (ReferenceEquals(a, b)) return;
        if (!ignore && a.ignoreGroup != 0 && a.ignoreGroup == b.ignoreGroup)
        {
            Log.Warning($"IgnoreCollision: '{a.name}' and '{b.name}' were made one group by IgnoreCollisionAmong and stay apart");
            return;
        }
        a.SetIgnored(b, ignore);
        b.SetIgnored(a, ignore);
        if (ignore) PhysicsWorld.Current?.DropRefusedContacts();
    }

    static int lastIgnoreGroup;

    /// <summary>
    /// Stops contacts between every two of <paramref name="colliders"/> (a fighter's own limbs), at the cost of one
    /// comparison per candidate pair however many there are. A collider is in one such group at a time: a later group
    /// takes it over. Pairs within a group cannot be given their contacts back one by one.
    /// </summary>
    public static void IgnoreCollisionAmong(IReadOnlyList<Collider> colliders)
    {
        int group = ++lastIgnoreGroup;
        bool built = false;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!EngineObject.Alive(c)) continue;
            c.ignoreGroup = group;
            if (c.shape is IColliderShape s) s.IgnoreGroup = group;
            built |= c.shape is not null;
        }
        PhysicsWorld.Current?.DropRefusedContacts();
        // A fighter's limbs are grouped before their shapes are made; only shapes already in the world need their pairs found again.
        if (built) PhysicsWorld.Current?.Regrouped();
    }

    public static bool GetIgnoreCollision(Collider a, Collider b) => a is not null && b is not null && a.Ignores(b);

    // ---------- queries ----------

    /// <summary>
    /// Makes the simulation bodies, joints and shapes of switched-off objects kept for later (fighters built at a load)
    /// ahead of time, so that their first switch-on in play makes nothing.
    /// </summary>
    public static void Prepare(SceneObject root) => PhysicsWorld.Ensure().Prepare(root);

    /// <summary>
    /// Makes room, with a round's load, for <paramref name="pairs"/> contacts touching at once, so that the fight's first
    /// crowded moments grow no store of the simulation's (the most a round's crowd has at once is the figure to give).
    /// </summary>
    public static void ReadyContacts(int pairs) => PhysicsWorld.Ensure().ReadyContacts(pairs);

    public static void SyncTransforms() => PhysicsWorld.Current?.SyncTransforms();

    /// <summary>The nearest collider hit by the ray within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.All, bool hitTriggers = false)
    {
        hit = default;
        var w = PhysicsWorld.Current;
        return w is not null && w.Raycast(origin, direction, out hit, maxDistance, layerMask, hitTriggers);
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.All, bool hitTriggers = false)
        => Raycast(origin, direction, out _, maxDistance, layerMask, hitTriggers);

    /// <summary>Every collider touching the sphere (a new array; see <see cref="OverlapSphereNonAlloc"/>).</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = LayerMask.All, bool hitTriggers = true)
    {
        var w = PhysicsWorld.Current;
        if (w is null) return [];
        var list = w.OverlapSphere(center, radius, layerMask, hitTriggers);
        return list.Count == 0 ? [] : list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> with colliders touching the sphere; returns how many (at most its length).</summary>
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = LayerMask.All, bool hitTriggers = true)
    {
        var w = PhysicsWorld.Current;
        if (w is null || results is null) return 0;
        var list = w.OverlapSphere(center, radius, layerMask, hitTriggers);
        int n = Math.Min(list.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = list[i];
        return n;
    }

    /// <summary>Whether any collider touches the sphere.</summary>
    public static bool CheckSphere(Vector3 center, float radius, int layerMask = LayerMask.All, bool hitTriggers = false)
    {
        var w = PhysicsWorld.Current;
        return w is not null && w.OverlapSphere(center, radius, layerMask, hitTriggers).Count > 0;
    }
}
