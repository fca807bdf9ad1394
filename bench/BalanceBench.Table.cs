/*
 * Turns the JSON figures of finished rounds into one Row per policy, then renders the rows as a
 * text table and judges them against fixed limits. Summarise pools a policy's rounds: most rates
 * divide summed counts by summed minutes, while round length and damage are medians over rounds,
 * so one odd round can't dominate them. Table and Checks only read the rows. Kill-time keys carry
 * a sample count after the kind, and Kind and Seconds strip it again to compare policies.
 */
namespace Tumbleyard.Bench;

using System.Globalization;
using System.Text;
using System.Text.Json;

// The rounds of each policy summed up, the table and the checks.
public static partial class BalanceBench
{
    /// <summary>
    /// Many neighbouring members have the same type, so a swapped pair in the constructor call
    /// would still compile; keep both orders in step. The crowded figure is a share that the table
    /// multiplies by 100, and worstLaunch is a ratio, 0 when there were no launches.
    /// </summary>
    sealed record Row(string policy, int rounds, double medianRound, int deaths, double strikesPerMinute, int strikes, int judged,
        int applied, int judgedWithoutDamage, int punchTouches, int punchArmHits, string appliedBy, double dealtPerMinute,
        double takenPerMinute, SortedDictionary<string, double> killsPerMinute, SortedDictionary<string, double> killSeconds,
        double playerFallsNoHitPerMinute, double playerFallsHitPerMinute, double enemyFallsNoHitPerEnemyMinute,
        double enemyFallsHitPerEnemyMinute, int enemiesSeen, int enemiesStuck, double crowded, int maxEngaged, double coinsPerMinute,
        int bestCombo, int launches, double worstLaunch);

    /// <summary>
    /// An even count averages the middle two: 4, 1, 3, 2 sorts to 1, 2, 3, 4 and gives 2.5. No
    /// values give NaN, which the table prints as a dash and which makes every &gt;=, &lt;= or &lt;
    /// test false.
    /// </summary>
    static double Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToArray();
        if (v.Length == 0) return double.NaN;
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    /// <summary>
    /// Needs at least one round, since the average and the maxima below throw on an empty list.
    /// </summary>
    static Row Summarise(string policy, List<JsonElement> rounds)
    {
        var b = rounds.Select(r => r.GetProperty("balance")).ToList();
        double I(JsonElement e, string name) => e.GetProperty(name).GetDouble();
        double Sum(string name) => b.Sum(e => I(e, name));
        // Rounds of 90 s and 150 s make 4 minutes, so 8 strikes come out as 2 a minute. The tiny
        // floor keeps the divisions finite when no time was recorded.
        double minutes = Math.Max(1e-6, b.Sum(e => I(e, "roundSeconds")) / 60);
        // Divisor for enemy falls only; player falls are divided by the round minutes.
        double enemyMinutes = Math.Max(1e-6, b.Sum(e => I(e.GetProperty("falls"), "enemyMinutes")));
        double Falls(string name) => b.Sum(e => I(e.GetProperty("falls"), name));

        var kills = new SortedDictionary<string, double>(StringComparer.Ordinal);
        foreach (var e in b) foreach (var k in e.GetProperty("kills").EnumerateObject()) kills[k.Name] = kills.GetValueOrDefault(k.Name) + k.Value.GetDouble();
        // The keys are copied first because writing to a sorted dictionary while enumerating it
        // throws.
        foreach (var k in kills.Keys.ToList()) kills[k] /= minutes;
        // Kills of all rounds are pooled before the median, so each kill weighs the same whichever
        // round it came from.
        var times = b.SelectMany(e => e.GetProperty("killSeconds").EnumerateArray()).GroupBy(k => k.GetProperty("kind").GetString()!);
        var killSeconds = new SortedDictionary<string, double>(StringComparer.Ordinal);
        // Three kills at 2, 4 and 9 s are stored under the kind followed by " (n=3)" with the
        // value 4. The space before the bracket is what Kind cuts at.
        foreach (var g in times) killSeconds[$"{g.Key} (n={g.Count()})"] = Median(g.Select(k => k.GetProperty("seconds").GetDouble()));
        var by = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var e in b) foreach (var k in e.GetProperty("appliedBy").EnumerateObject()) by[k.Name] = by.GetValueOrDefault(k.Name) + k.Value.GetInt32();
        var launches = b.SelectMany(e => e.GetProperty("launches").EnumerateArray()).ToList();
        // The largest ratio of air time to thrown time, not the longest flight: 1.8 s against 1.2
        // s gives 1.5, just within the limit in Checks.
        double worst = launches.Count == 0 ? 0 : launches.Max(l => l.GetProperty("seconds").GetDouble() / Math.Max(1e-6, l.GetProperty("thrownSeconds").GetDouble()));

        // Ties among the top four of appliedBy keep name order, because the sort is stable and its
        // source is ordered by name.
        return new Row(policy, b.Count, Median(b.Select(e => I(e, "roundSeconds"))), b.Count(e => e.GetProperty("playerDied").GetBoolean()),
            Sum("playerStrikes") / minutes, (int)Sum("playerStrikes"), (int)Sum("judgedHits"), (int)Sum("appliedHits"),
            (int)Sum("hitsJudgedWithoutDamage"), (int)Sum("punchTouches"), (int)Sum("punchArmHits"),
            string.Join(" ", by.OrderByDescending(k => k.Value).Take(4).Select(k => $"{k.Key}:{k.Value}")),
            Median(b.Select(e => I(e, "damageDealtPerMinute"))), Median(b.Select(e => I(e, "damageTakenPerMinute"))), kills, killSeconds,
            Falls("playerNoHit") / minutes, Falls("playerHit") / minutes, Falls("enemyNoHit") / enemyMinutes, Falls("enemyHit") / enemyMinutes,
            (int)Sum("enemiesSeen"), (int)Sum("enemiesStuck"), b.Average(e => I(e, "crowdedShare")), (int)b.Max(e => I(e, "maxEngaged")),
            Sum("coins") / minutes, (int)b.Max(e => I(e, "bestCombo")), launches.Count, worst);
    }

    static string Table(List<Row> rows)
    {
        static string F(double v, string f = "F1") => double.IsNaN(v) ? "-" : v.ToString(f, CultureInfo.InvariantCulture);
        // One entry per printed line, a label and how to get its cell; widths are measured
        // afterwards, so a new entry needs no other change here.
        var lines = new List<(string, Func<Row, string>)>
        {
            ("rounds (player died)", r => $"{r.rounds} ({r.deaths})"),
            ("median round, s", r => F(r.medianRound)),
            ("player strikes per min", r => F(r.strikesPerMinute)),
            ("strikes / judged hit / applied", r => $"{r.strikes} / {r.judged} / {r.applied}"),
            ("judged hit, no damage", r => r.judgedWithoutDamage.ToString(CultureInfo.InvariantCulture)),
            ("punches touching / by fist or forearm", r => $"{r.punchTouches} / {r.punchArmHits} ({F(r.punchTouches == 0 ? double.NaN : 100.0 * r.punchArmHits / r.punchTouches, "F0")}%)"),
            ("applied by (top 4)", r => r.appliedBy),
            ("damage dealt per min (median)", r => F(r.dealtPerMinute)),
            ("damage taken per min (median)", r => F(r.takenPerMinute)),
            ("kills per min", r => string.Join(" ", r.killsPerMinute.Select(k => $"{k.Key}:{F(k.Value, "F2")}"))),
            ("median s from first hit to kill", r => string.Join(" ", r.killSeconds.Select(k => $"{k.Key}:{F(k.Value)}"))),
            ("player falls/min, no hit / hit", r => $"{F(r.playerFallsNoHitPerMinute, "F2")} / {F(r.playerFallsHitPerMinute, "F2")}"),
            ("enemy falls/enemy-min, no hit / hit", r => $"{F(r.enemyFallsNoHitPerEnemyMinute, "F2")} / {F(r.enemyFallsHitPerEnemyMinute, "F2")}"),
            ("enemies stuck 5 s / seen", r => $"{r.enemiesStuck} / {r.enemiesSeen} ({F(r.enemiesSeen == 0 ? 0 : 100.0 * r.enemiesStuck / r.enemiesSeen)}%)"),
            ("samples with 3+ within 2 m", r => $"{F(100 * r.crowded)}%"),
            ("most winding up or striking at once", r => r.maxEngaged.ToString(CultureInfo.InvariantCulture)),
            ("coins per min", r => F(r.coinsPerMinute)),
            ("best combo", r => r.bestCombo.ToString(CultureInfo.InvariantCulture)),
            ("launches above 3 m / worst air time vs thrown", r => $"{r.launches} / {F(r.worstLaunch, "F2")}"),
        };
        int w0 = lines.Max(l => l.Item1.Length);
        // The policy name goes in at index 0 of each column, which shifts the figures by one.
        var cols = rows.Select(r => lines.Select(l => l.Item2(r)).Prepend(r.policy).ToList()).ToList();
        // Measured over heading and figures together, so the longest cell of a column sets its
        // width.
        var widths = cols.Select(c => c.Max(s => s.Length)).ToList();
        var sb = new StringBuilder();
        void Line(string head, IEnumerable<string> cells) => sb.Append("| ").Append(head.PadRight(w0)).Append(" | ")
            .Append(string.Join(" | ", cells.Select((c, i) => c.PadRight(widths[i])))).AppendLine(" |");
        Line("", cols.Select(c => c[0]));
        // The dashes stand in for the padding spaces too, which keeps the rule as wide as the
        // rows.
        sb.Append("|-").Append(new string('-', w0)).Append("-|-").Append(string.Join("-|-", widths.Select(w => new string('-', w)))).AppendLine("-|");
        // Figure i sits at i + 1, after the policy name.
        for (int i = 0; i < lines.Count; i++) Line(lines[i].Item1, cols.Select(c => c[i + 1]));
        return sb.ToString();
    }

    /// <summary>Prints each check of the fight and whether it holds; true when all that could be judged hold.</summary>
    static bool Checks(List<Row> rows)
    {
        // Null when that policy was not among those run; checks that depend on it then print n/a.
        Row? Of(string p) => rows.FirstOrDefault(r => r.policy == p);
        var idle = Of("idle"); var masher = Of("masher"); var skilled = Of("skilled"); var tapper = Of("tapper");
        bool all = true;
        // A null result is printed but leaves the total alone, so a run with few policies can
        // still pass.
        void Check(string what, bool? ok)
        {
            if (ok is null) { Console.WriteLine($"  n/a  {what}"); return; }
            Console.WriteLine($"  {(ok.Value ? "ok  " : "FAIL")} {what}");
            all &= ok.Value;
        }
        Check("the skilled bot's median round lasts at least twice the idle player's", idle is null || skilled is null ? null : skilled.medianRound >= 2 * idle.medianRound);
        Check("the masher's median round lies between", idle is null || skilled is null || masher is null ? null : masher.medianRound >= idle.medianRound && masher.medianRound <= skilled.medianRound);
        // Doubling avoids a division: 5 of 9 passes as 10 >= 9, 4 of 9 fails as 8 < 9.
        Check("at least half the skilled bot's punches that touch apply a hit by fist or forearm", skilled is null || skilled.punchTouches == 0 ? null : skilled.punchArmHits * 2 >= skilled.punchTouches);
        Check("every strike judged a hit applied damage", rows.All(r => r.judgedWithoutDamage == 0));
        // Only kinds that both bots killed are compared; with none in common, no line is printed.
        if (skilled is not null && tapper is not null)
            foreach (var kind in skilled.killSeconds.Keys.Select(Kind).Intersect(tapper.killSeconds.Keys.Select(Kind)))
                Check($"full charges kill a {kind} faster than quick taps ({Seconds(skilled, kind)} s against {Seconds(tapper, kind)} s)",
                    Seconds(skilled, kind) < Seconds(tapper, kind));
        Check("the skilled bot falls without a hit at most 0.2 times a minute", skilled is null ? null : skilled.playerFallsNoHitPerMinute <= 0.2);
        Check("enemies fall without a hit at most once a minute each", rows.All(r => r.enemyFallsNoHitPerEnemyMinute <= 1));
        Check("no more than two enemies wind up or strike at once", rows.All(r => r.maxEngaged <= 2));
        // Times 50 is the 2% limit in whole numbers: of 200 seen, 3 stuck pass (150 < 200) and 4
        // fail (200 < 200). The floor of 1 lets a run with no enemies seen and none stuck pass.
        Check("fewer than 2% of enemies stuck 5 s while approaching", rows.Sum(r => r.enemiesStuck) * 50 < Math.Max(1, rows.Sum(r => r.enemiesSeen)));
        Check("an idle player earns at most a tenth of the skilled bot's coins a minute", idle is null || skilled is null ? null : idle.coinsPerMinute * 10 <= skilled.coinsPerMinute);
        // Not judged when no policy launched anyone; otherwise a policy without launches passes
        // with its ratio of 0.
        Check("launched fighters land within 1.5 times a thrown body's flight", rows.Sum(r => r.launches) == 0 ? null : rows.All(r => r.worstLaunch <= 1.5));
        return all;
    }

    /// <summary>
    /// The key must contain a space, and a kind name must not, as the cut is at the first one.
    /// </summary>
    static string Kind(string key) => key[..key.IndexOf(' ')];
    /// <summary>
    /// Rounds to 0.1 s so that the comparison uses the same figures as the printed text: 1.96 and
    /// 2.04 both become 2, and the strict test then fails. Throws if the row lacks the kind, so
    /// callers pass only shared ones.
    /// </summary>
    static double Seconds(Row r, string kind) => Math.Round(r.killSeconds.First(k => Kind(k.Key) == kind).Value, 1);
}
