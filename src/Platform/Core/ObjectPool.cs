namespace Tumbleyard.Platform.Core;

/// <summary>
/// Copies of one template kept for reuse. <see cref="GetNext"/> places an idle copy and activates it (making a new one
/// when none is idle and the pool may grow); a copy that is deactivated, by anyone, becomes idle again. Copies are made
/// switched off, so a copy first wakes when it is first taken. Copies live in
/// the scene that was active when they were made, so a scene load takes them with it; the pool then makes new ones.
/// </summary>
public sealed class ObjectPool
{
    // shared pools by name, in creation order (looked up by name, never iterated for an order that matters)
    static readonly Dictionary<string, ObjectPool> sharedPools = new(StringComparer.Ordinal);

    static ObjectPool() => Engine.ResetHooks += sharedPools.Clear;

    readonly List<PooledObject> made;
    readonly Stack<PooledObject> idle;

    public Template template { get; }
    public string name { get; }
    public bool canGrow { get; }
    public bool shared { get; }
    /// <summary>The size asked for when the pool was created.</summary>
    public int size { get; }

    /// <summary>Copies the pool has made that still exist, active or idle.</summary>
    public int Count { get { Prune(); return made.Count; } }
    /// <summary>Copies waiting to be taken.</summary>
    public int IdleCount { get { Prune(); return idle.Count; } }
    public int ActiveCount => Count - IdleCount;

    ObjectPool(Template template, string name, int size, bool canGrow, bool shared)
    {
        this.template = template;
        this.name = name;
        this.size = Math.Max(0, size);
        this.canGrow = canGrow;
        this.shared = shared;
        made = new List<PooledObject>(this.size);
        idle = new Stack<PooledObject>(this.size);
    }

    /// <summary>
    /// A pool of <paramref name="template"/>. <paramref name="fillAtOnce"/> makes all <paramref name="size"/> copies now, else
    /// they are made as they are first taken. A <paramref name="shared"/> pool is one per name: asking again for a shared
    /// pool of that name returns the first one.
    /// </summary>
    public static ObjectPool Create(Template template, string name, int size, bool canGrow, bool fillAtOnce, bool shared)
    {
        ArgumentNullException.ThrowIfNull(template);
        name ??= template.name;
        if (shared && sharedPools.TryGetValue(name, out var existing))
        {
            if (!ReferenceEquals(existing.template, template))
                Log.Warning($"ObjectPool '{name}': a shared pool of that name already holds '{existing.template.name}'; it is used for '{template.name}' too");
            if (fillAtOnce) existing.Fill();
            return existing;
        }
        var pool = new ObjectPool(template, name, size, canGrow, shared);
        if (shared) sharedPools[name] = pool;
        if (fillAtOnce) pool.Fill();
        return pool;
    }

    /// <summary>Makes idle copies until the pool holds its size.</summary>
    public void Fill()
    {
        Prune();
        while (made.Count < size) MakeIdle();
    }

    /// <summary>
    /// An idle copy placed at <paramref name="position"/> and <paramref name="rotation"/> and activated; a new copy when
    /// none is idle and the pool may grow; otherwise none (and a warning once).
    /// </summary>
    public SceneObject? GetNext(Vector3 position, Quaternion rotation)
    {
        PooledObject? p = null;
        while (idle.Count > 0)
        {
            var c = idle.Pop();
            c.queued = false;
            if (EngineObject.Alive(c) && !c.sceneObject.activeSelf) { p = c; break; }
        }
        if (p is null)
        {
            Prune();
            if (!canGrow && made.Count >= size)
            {
                if (!warnedFull) Log.Warning($"ObjectPool '{name}' is exhausted ({made.Count} in use) and may not grow");
                warnedFull = true;
                return null;
            }
            p = MakeIdle();
            idle.Pop().queued = false;
        }
        var so = p.sceneObject;
        so.transform.SetPositionAndRotation(position, rotation);
        so.SetActive(true);
        return so;
    }

    bool warnedFull;

    /// <summary>Destroys every copy the pool has made, active or idle, and forgets them.</summary>
    public void Clear()
    {
        foreach (var p in made)
            if (EngineObject.Alive(p)) { p.pool = null; EngineObject.Destroy(p.sceneObject); }
        made.Clear();
        idle.Clear();
    }

    /// <summary>Destroys the idle copies only; active ones stay in the scene and return to the pool when deactivated.</summary>
    public void DeleteIdle()
    {
        while (idle.Count > 0)
        {
            var p = idle.Pop();
            if (!EngineObject.Alive(p)) continue;
            made.Remove(p);
            p.pool = null;
            EngineObject.Destroy(p.sceneObject);
        }
    }

    /// <summary>
    /// Lets copies go without destroying them (every copy, active or idle, or only the idle ones): each leaves the pool
    /// switched off, no longer its pool's, and is handed to <paramref name="keep"/>, which may give it to another pool of
    /// the same template later (a copy that comes back from its own template's builder joins the new pool as made).
    /// </summary>
    public void Release(Action<SceneObject> keep, bool idleOnly = false)
    {
        ArgumentNullException.ThrowIfNull(keep);
        if (idleOnly)
        {
            while (idle.Count > 0)
            {
                var p = idle.Pop();
                if (!EngineObject.Alive(p)) continue;
                made.Remove(p);
                LetGo(p, keep);
            }
            return;
        }
        foreach (var p in made)
            if (EngineObject.Alive(p)) LetGo(p, keep);
        made.Clear();
        idle.Clear();
    }

    static void LetGo(PooledObject p, Action<SceneObject> keep)
    {
        p.pool = null; // switched off below, it returns to no pool
        p.queued = false;
        p.sceneObject.SetActive(false);
        keep(p.sceneObject);
    }

    /// <summary>Forgets the shared pool of this name (its copies stay); the next shared request makes a new pool.</summary>
    public void Unshare()
    {
        if (shared && sharedPools.TryGetValue(name, out var p) && ReferenceEquals(p, this)) sharedPools.Remove(name);
    }

    PooledObject MakeIdle()
    {
        // made switched off: nothing in a copy wakes, draws, registers or looks anything up until it is first taken, so
        // filling a pool changes nothing in the game (a round plays the same whether its pools were filled before it or in it)
        var so = template.InstantiateInactive();
        var p = so.GetComponent<PooledObject>() ?? so.AddComponent<PooledObject>();
        p.pool = this;
        made.Add(p);
        Returned(p);
        return p;
    }

    internal void Returned(PooledObject p)
    {
        if (p.queued) return;
        p.queued = true;
        idle.Push(p);
    }

    void Prune()
    {
        for (int i = made.Count - 1; i >= 0; i--)
            if (!EngineObject.Alive(made[i])) made.RemoveAt(i);
        if (idle.Count == 0) return;
        bool anyDead = false;
        foreach (var p in idle) if (!EngineObject.Alive(p)) { anyDead = true; break; }
        if (!anyDead) return;
        var keep = idle.ToArray();
        idle.Clear();
        for (int i = keep.Length - 1; i >= 0; i--)
            if (EngineObject.Alive(keep[i])) idle.Push(keep[i]);
            else keep[i].queued = false;
    }
}
