namespace Tumbleyard.Platform.Navigation;

/// <summary>
/// A planned path: its corners from the start to the end, straight lines between them. The corner store is reused by every
/// replanning and only grows, so planning into the same path again allocates nothing.
/// </summary>
public sealed class NavPath
{
    Vector3[] cornerStore = new Vector3[16];

    public int cornerCount { get; private set; }
    public NavPathStatus status { get; internal set; } = NavPathStatus.Invalid;

    /// <summary>The corners, start first; valid until the path is planned again.</summary>
    public ReadOnlySpan<Vector3> corners => new(cornerStore, 0, cornerCount);

    public Vector3 GetCorner(int i) => (uint)i < (uint)cornerCount ? cornerStore[i] : throw new ArgumentOutOfRangeException(nameof(i));

    /// <summary>The end of the path (the destination, or the reachable point nearest to it).</summary>
    public Vector3 end => cornerCount > 0 ? cornerStore[cornerCount - 1] : default;

    /// <summary>Length along the corners, metres.</summary>
    public float length
    {
        get
        {
            float l = 0f;
            for (int i = 1; i < cornerCount; i++) l += Vector3.Distance(cornerStore[i - 1], cornerStore[i]);
            return l;
        }
    }

    public void Clear()
    {
        cornerCount = 0;
        status = NavPathStatus.Invalid;
    }

    internal void Add(Vector3 corner)
    {
        if (cornerCount == cornerStore.Length) Array.Resize(ref cornerStore, cornerStore.Length * 2);
        cornerStore[cornerCount++] = corner;
    }

    internal void RemoveAt(int i)
    {
        Array.Copy(cornerStore, i + 1, cornerStore, i, cornerCount - i - 1);
        cornerCount--;
    }
}
