namespace Tumbleyard.Platform.Replay;

/// <summary>
/// Whether a replay still tells the round's story: the fighters stand where they stood at the same frame of the round.
/// Replays are exact, so any gap at all means something broke determinism; <see cref="Tolerance"/> only absorbs the
/// last digit of a float.
/// </summary>
public static class DriftCheck
{
    /// <summary>The largest gap in metres still counted as the same place.</summary>
    public const float Tolerance = 0.001f;

    /// <summary>The largest distance between a recorded and a present fighter; infinity when the fighters are not the same count.</summary>
    public static float Gap(ReadOnlySpan<Vector3> recorded, ReadOnlySpan<Vector3> now)
    {
        if (recorded.Length != now.Length) return float.PositiveInfinity;
        float worst = 0f;
        for (int i = 0; i < recorded.Length; i++)
        {
            float d = Vector3.Distance(recorded[i], now[i]);
            if (float.IsNaN(d)) return float.PositiveInfinity; // a broken position is as far as can be
            if (d > worst) worst = d;
        }
        return worst;
    }

    /// <summary>
    /// A gap as a person reads it: millimetres under a centimetre, centimetres under a metre, metres beyond; never a
    /// figure that rounds to nothing (every drift is at least <see cref="Tolerance"/>).
    /// </summary>
    public static string Describe(float metres)
    {
        var c = System.Globalization.CultureInfo.InvariantCulture;
        if (float.IsInfinity(metres) || float.IsNaN(metres)) return "out of reach";
        if (metres < 0.01f) return (metres * 1000f).ToString(metres < 0.002f ? "0.0" : "0", c) + " mm";
        if (metres < 1f) return (metres * 100f).ToString(metres < 0.1f ? "0.0" : "0", c) + " cm";
        return metres.ToString("0.00", c) + " m";
    }

    public static bool Drifted(ReadOnlySpan<Vector3> recorded, ReadOnlySpan<Vector3> now) => !(Gap(recorded, now) <= Tolerance);
}
