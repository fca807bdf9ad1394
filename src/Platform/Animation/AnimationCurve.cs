namespace Tumbleyard.Platform.Animation;

using Tumbleyard.Platform.Core;

/// <summary>
/// A float function of time made of keys (<see cref="Keyframe"/>) kept in time order.
/// <para>
/// Between two keys k0 and k1 the curve is the cubic Hermite segment through both values, leaving k0 with slope
/// k0.outTangent and arriving at k1 with slope k1.inTangent: with d = t1 − t0 and s = (t − t0)/d,
/// v = (2s³ − 3s² + 1)·v0 + (s³ − 2s² + s)·d·m0 + (−2s³ + 3s²)·v1 + (s³ − s²)·d·m1.
/// An infinite tangent on either side makes the segment a step that holds v0. Before the first key the curve holds the first
/// value, after the last key the last value; an empty curve is 0 everywhere.
/// </para>
/// <para>
/// Evaluating is a binary search and a few multiplications, and allocates nothing. Keys with the same time are refused:
/// the curve is a function.
/// </para>
/// </summary>
public sealed class AnimationCurve
{
    Keyframe[] keysValue;

    public AnimationCurve() => keysValue = [];

    public AnimationCurve(params Keyframe[] keys)
    {
        keysValue = [];
        this.keys = keys;
    }

    /// <summary>A copy of the keys in time order; setting sorts the given keys and drops any whose time repeats an earlier one.</summary>
    public Keyframe[] keys
    {
        get => (Keyframe[])keysValue.Clone();
        set
        {
            var sorted = new List<Keyframe>(value?.Length ?? 0);
            foreach (var k in value ?? [])
            {
                if (!float.IsFinite(k.time) || float.IsNaN(k.value))
                {
                    Log.Warning($"AnimationCurve: key {k} refused: its time and value must be numbers");
                    continue;
                }
                int at = IndexAfter(sorted, k.time);
                if (at > 0 && sorted[at - 1].time == k.time)
                {
                    Log.Warning($"AnimationCurve: key {k} refused: a key at time {k.time} is already there");
                    continue;
                }
                sorted.Insert(at, k);
            }
            keysValue = sorted.ToArray();
        }
    }

    public int length => keysValue.Length;

    public Keyframe this[int index] => keysValue[index];

    /// <summary>Adds a key in time order; returns its index, or −1 when a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        if (!float.IsFinite(key.time) || float.IsNaN(key.value)) return -1;
        int at = 0;
        while (at < keysValue.Length && keysValue[at].time < key.time) at++;
        if (at < keysValue.Length && keysValue[at].time == key.time) return -1;
        var next = new Keyframe[keysValue.Length + 1];
        Array.Copy(keysValue, 0, next, 0, at);
        next[at] = key;
        Array.Copy(keysValue, at, next, at + 1, keysValue.Length - at);
        keysValue = next;
        return at;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public void RemoveKey(int index)
    {
        if ((uint)index >= (uint)keysValue.Length) { Log.Error($"AnimationCurve.RemoveKey: no key {index} (the curve has {keysValue.Length})"); return; }
        var next = new Keyframe[keysValue.Length - 1];
        Array.Copy(keysValue, 0, next, 0, index);
        Array.Copy(keysValue, index + 1, next, index, keysValue.Length - index - 1);
        keysValue = next;
    }

    /// <summary>The curve's value at <paramref name="time"/>.</summary>
    public float Evaluate(float time)
    {
        var k = keysValue;
        int n = k.Length;
        if (n == 0) return 0f;
        if (n == 1 || !(time > k[0].time)) return k[0].value; // NaN time reads the first key
        if (time >= k[n - 1].time) return k[n - 1].value;

        // The last key at or before the time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].time <= time) lo = mid; else hi = mid;
        }
        ref readonly var a = ref k[lo];
        ref readonly var b = ref k[hi];
        float m0 = a.outTangent, m1 = b.inTangent;
        if (float.IsInfinity(m0) || float.IsInfinity(m1)) return a.value;
        float d = b.time - a.time;
        float s = (time - a.time) / d;
        float s2 = s * s, s3 = s2 * s;
        return (2f * s3 - 3f * s2 + 1f) * a.value
             + (s3 - 2f * s2 + s) * d * m0
             + (-2f * s3 + 3f * s2) * b.value
             + (s3 - s2) * d * m1;
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1); both tangents are the line's slope.</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>An S from (t0, v0) to (t1, v1) that starts and ends flat (both tangents 0).</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        return new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }

    /// <summary>One value from <paramref name="timeStart"/> to <paramref name="timeEnd"/> (and, clamped, everywhere).</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value)
        => timeStart == timeEnd
            ? new AnimationCurve(new Keyframe(timeStart, value))
            : new AnimationCurve(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>
    /// A smooth curve through the points (sorted by time): each inner key's tangents are the slope between its neighbours,
    /// the end keys take the slope to their one neighbour.
    /// </summary>
    public static AnimationCurve Smooth(params (float time, float value)[] points)
    {
        var p = points.OrderBy(q => q.time).ToArray();
        var keys = new Keyframe[p.Length];
        for (int i = 0; i < p.Length; i++)
        {
            int a = Math.Max(i - 1, 0), b = Math.Min(i + 1, p.Length - 1);
            float dt = p[b].time - p[a].time;
            float slope = dt > 0f ? (p[b].value - p[a].value) / dt : 0f;
            keys[i] = new Keyframe(p[i].time, p[i].value, slope, slope);
        }
        return new AnimationCurve(keys);
    }

    static int IndexAfter(List<Keyframe> sorted, float time)
    {
        int at = sorted.Count;
        while (at > 0 && sorted[at - 1].time > time) at--;
        return at;
    }
}
