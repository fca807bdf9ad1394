namespace Platform;

/// <summary>Two colliders in a fixed order (the lower instance id first), as a trigger overlap is kept.</summary>
internal readonly struct ColliderPair
{
    public readonly Collider a, b;

    public ColliderPair(Collider x, Collider y)
    {
        if (x.InstanceId <= y.InstanceId) { a = x; b = y; } else { a = y; b = x; }
    }

    public static readonly IEqualityComparer<ColliderPair> Comparer = new PairComparer();

    sealed class PairComparer : IEqualityComparer<ColliderPair>
    {
        public bool Equals(ColliderPair x, ColliderPair y) => ReferenceEquals(x.a, y.a) && ReferenceEquals(x.b, y.b);
        public int GetHashCode(ColliderPair p) => HashCode.Combine(p.a.InstanceId, p.b.InstanceId);
    }
}
