namespace Tumbleyard.Game.Match;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;

/// <summary>
/// The spawner's fighters kept for the whole round: built with the round's load, handed to the groups' pools as they fill
/// and grow, and taken back switched off when a level change lets a group's pools go, so that play itself builds no
/// fighter (their simulation bodies are made with them). What the pools hold and when their enemies come and vanish is as
/// before; only the building moved.
/// </summary>
public partial class EnemySpawner
{
    // per enemy kind (its template): the fighters no pool holds, switched off, in the order they were built or let go: the
    // first built is the first handed out, as when each was built at the moment a pool needed it
    readonly Dictionary<Template, Queue<SceneObject>> kept = new(ReferenceEqualityComparer.Instance);
    // per enemy kind: the template its pools are made of, which takes a kept fighter before building one
    readonly Dictionary<Template, Template> keptBuilders = new(ReferenceEqualityComparer.Instance);
    Template? keeping;
    Action<SceneObject>? keepOne;

    /// <summary>Fighters of <paramref name="kind"/> kept switched off for the pools, not in any pool now.</summary>
    public int KeptCount(Template kind) => kept.TryGetValue(kind, out var s) ? s.Count : 0;

    /// <summary>Fighters built during play because none of their kind was kept (the reserve was too small).</summary>
    public int BuiltInPlay { get; private set; }

    /// <summary>
    /// Builds, for every enemy kind of the level's groups, what the pools can need of it at once: the whole live cap of
    /// that kind (<see cref="maxEnemies"/> and one more), and every pool of it in the group naming it most, full.
    /// </summary>
    void BuildReserve()
    {
        var most = new Dictionary<Template, int>(ReferenceEqualityComparer.Instance);
        var order = new List<Template>();
        var slots = new Dictionary<Template, int>(ReferenceEqualityComparer.Instance);
        foreach (var g in enemyGroups)
        {
            slots.Clear();
            foreach (var t in g.Enemies) slots[t] = slots.GetValueOrDefault(t) + 1;
            foreach (var t in g.Enemies)
            {
                if (!most.ContainsKey(t)) order.Add(t);
                most[t] = Math.Max(most.GetValueOrDefault(t), slots[t]);
            }
        }
        foreach (var t in order)
        {
            int n = maxEnemies + 1 + Math.Max(0, poolsize) * most[t];
            var store = new Queue<SceneObject>(n);
            kept[t] = store;
            // switched off as they are built, as a pool makes its copies: nothing in them wakes before a pool hands them out
            for (int i = 0; i < n; i++)
            {
                var so = t.InstantiateInactive();
                Physics.Prepare(so);
                store.Enqueue(so);
            }
        }
    }

    /// <summary>The template a pool of <paramref name="kind"/> is made of: it hands out kept fighters, building one only when none is kept.</summary>
    Template KeptBuilder(Template kind)
    {
        if (!keptBuilders.TryGetValue(kind, out var builder))
            keptBuilders[kind] = builder = new Template(kind.name, parent => TakeKept(kind, parent));
        return builder;
    }

    SceneObject TakeKept(Template kind, Transform? parent)
    {
        if (kept.TryGetValue(kind, out var store))
            while (store.Count > 0)
            {
                var so = store.Dequeue();
                if (!EngineObject.Alive(so) || so.activeSelf) continue;
                if (parent is not null) so.transform.SetParent(parent, false);
                return so;
            }
        BuiltInPlay++;
        return kind.InstantiateInactive(parent);
    }

    /// <summary>Lets a pool's fighters go back to the kept ones (all of them, so its live enemies vanish, or only its idle ones).</summary>
    void Keep(ObjectPool pool, bool idleOnly)
    {
        keeping = KindOf(pool);
        if (keeping is null) { if (idleOnly) pool.DeleteIdle(); else pool.Clear(); return; }
        pool.Release(keepOne ??= KeepOne, idleOnly);
        keeping = null;
    }

    void KeepOne(SceneObject so)
    {
        if (!kept.TryGetValue(keeping!, out var store)) kept[keeping!] = store = new Queue<SceneObject>();
        store.Enqueue(so);
    }

    // the enemy kind whose kept fighters a pool takes, or none for a pool made otherwise
    Template? KindOf(ObjectPool pool)
    {
        foreach (var (kind, builder) in keptBuilders)
            if (ReferenceEquals(builder, pool.template)) return kind;
        return null;
    }
}
