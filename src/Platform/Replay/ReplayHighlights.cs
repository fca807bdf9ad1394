namespace Tumbleyard.Platform.Replay;

/// <summary>
/// The moments of a round worth seeing again: its strongest applied hits and every death, in time order. Moments closer
/// together than <see cref="MergeSeconds"/> are one highlight (a killing blow and the death it causes), shown by the death
/// or else by the stronger hit.
/// </summary>
public static class ReplayHighlights
{
    /// <summary>How many of the strongest hits are marked.</summary>
    public const int StrongestHits = 5;
    /// <summary>Moments this close in game time are one highlight.</summary>
    public const double MergeSeconds = 0.3;

    public static List<ReplayMoment> Pick(IEnumerable<ReplayMoment> moments, int strongestHits = StrongestHits)
    {
        var all = moments.ToList();
        // the strongest hits, ties to the earlier one, so the choice never depends on the list's order
        var hits = all.Where(m => !m.death).OrderByDescending(m => m.m).ThenBy(m => m.t).Take(Math.Max(0, strongestHits));
        var picked = all.Where(m => m.death).Concat(hits).OrderBy(m => m.t).ThenBy(m => m.death ? 0 : 1).ToList();
        var merged = new List<ReplayMoment>();
        foreach (var m in picked)
        {
            if (merged.Count > 0 && m.t - merged[^1].t < MergeSeconds)
            {
                var last = merged[^1];
                bool keepNew = (m.death && !last.death) || (m.death == last.death && m.m > last.m);
                if (keepNew) merged[^1] = m with { t = last.t };
                continue;
            }
            merged.Add(m);
        }
        return merged;
    }

    /// <summary>
    /// The highlight "next highlight" goes to from game time <paramref name="now"/>: the first one after both
    /// <paramref name="now"/> and the last one gone to (<paramref name="after"/>), or -1 when none is left.
    /// </summary>
    public static int Next(IReadOnlyList<ReplayMoment> highlights, double now, double after)
    {
        double from = Math.Max(now, after);
        for (int i = 0; i < highlights.Count; i++)
            if (highlights[i].t > from + 1e-6) return i;
        return -1;
    }
}
