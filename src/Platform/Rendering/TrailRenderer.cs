namespace Tumbleyard.Platform.Rendering;

using Tumbleyard.Platform.Core;

/// <summary>A ribbon left behind a moving object: points older than <see cref="time"/> fade away.</summary>
public sealed class TrailRenderer : Renderer
{
    const int Capacity = 256;
    readonly Vector3[] points = new Vector3[Capacity];
    readonly float[] stamps = new float[Capacity];
    int head, count;

    /// <summary>Seconds a point lives.</summary>
    public float time = 0.5f;
    public float startWidth = 0.2f;
    public float endWidth;
    public Color startColor = Color.white;
    public Color endColor = new(1f, 1f, 1f, 0f);
    public float minVertexDistance = 0.05f;
    public bool emitting = true;
    public bool additive;

    public TrailRenderer() { castShadows = false; }

    public int positionCount => count;

    /// <summary>Drops every point.</summary>
    public void Clear() { count = 0; head = 0; }

    public override void LateUpdate()
    {
        float now = Time.time;
        // drop old points from the tail
        while (count > 0 && now - stamps[Index(0)] > time) count--;
        if (!emitting) return;
        var p = transform.position;
        // the newest point follows the object until it is far enough from the one before it
        if (count >= 2 && Vector3.DistanceSquared(points[Index(count - 2)], p) < minVertexDistance * minVertexDistance)
        {
            points[Index(count - 1)] = p;
            stamps[Index(count - 1)] = now;
            return;
        }
        if (count == Capacity) { head = (head + 1) % Capacity; count--; }
        points[Index(count)] = p;
        stamps[Index(count)] = now;
        count++;
    }

    // 0 is the oldest point
    int Index(int i) => (head + i) % Capacity;

    internal Vector3 GetPoint(int i) => points[Index(i)];
    /// <summary>0 at the newest point, 1 at the oldest possible.</summary>
    internal float GetAge01(int i) => time <= 0f ? 1f : Mathf.Clamp01((Time.time - stamps[Index(i)]) / time);
}
