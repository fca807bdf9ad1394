namespace Tumbleyard.Platform.Physics;

/// <summary>Two colliders in a fixed order (the lower instance id first), as a trigger overlap is kept.</summary>
internal readonly struct ColliderPair
{
    public readonly Collider a, b;

    public ColliderPair(Collider x, Collider y)
    {
        if (x.InstanceId <= y.InstanceId) { a = x; b = y; } else { a = y; b = x; }
    }

    /// <summary>A fixed order of pairs, from the colliders' instance ids: reports of one step go out in this order, whatever order
    /// the simulation (or its worker threads) found them in.</summary>
    public static long OrderOf(Collider x, Collider y)
    {
        int lo = Math.Min(x.InstanceId, y.InstanceId), hi = Math.Max(x.InstanceId, y.InstanceId);
        return ((long)lo << 32) | (uint)hi;
    }

    public long Order => OrderOf(a, b);

    public static readonly Comparison<ColliderPair> ByOrder = static (x, y) => x.Order.CompareTo(y.Order);

    public static readonly IEqualityComparer<ColliderPair> Comparer = new PairComparer();

    sealed class PairComparer : IEqualityComparer<ColliderPair>
    {
        public bool Equals(ColliderPair x, ColliderPair y) => ReferenceEquals(x.a, y.a) && ReferenceEquals(x.b, y.b);
        public int GetHashCode(ColliderPair p) => HashCode.Combine(p.a.InstanceId, p.b.InstanceId);
    }
}
