namespace Tumbleyard.Platform.Tests.Replay;

using Tumbleyard.Platform.Replay;

/// <summary>Which moments of a round are marked, and where "next highlight" goes from a given time.</summary>
public class ReplayHighlightsTests
{
    static ReplayMoment Hit(double t, float m) => new(t, m, false, $"hit {m}");
    static ReplayMoment Death(double t) => new(t, 0f, true, "death");

    public static TheoryData<string, ReplayMoment[], int, string> Cases => new()
    {
        // the strongest hits only, shown in time order
        { "top two of four", [Hit(1, 20), Hit(2, 90), Hit(3, 40), Hit(4, 70)], 2, "2:hit 90 4:hit 70" },
        // every death, however many hits are taken
        { "deaths always", [Death(1), Hit(2, 30), Death(5)], 0, "1:death 5:death" },
        // a killing blow and its death are one highlight, shown as the death at the blow's time
        { "blow and death merge", [Hit(3, 80), Death(3.1)], 5, "3:death" },
        // two strong hits a tenth apart: the stronger one stands for both
        { "close hits merge", [Hit(2, 40), Hit(2.1, 60)], 5, "2:hit 60" },
        // equal strengths: the earlier one is taken, whatever the order of the list
        { "ties go to the earlier", [Hit(5, 50), Hit(1, 50), Hit(3, 50)], 2, "1:hit 50 3:hit 50" },
        { "nothing happened", [], 5, "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_strongest_hits_and_every_death_are_marked_in_time_order(string why, ReplayMoment[] moments, int strongest, string expected)
    {
        var picked = ReplayHighlights.Pick(moments, strongest);
        Assert.True(expected == string.Join(" ", picked.Select(h => $"{h.t}:{h.label}")), why);
    }

    [Theory]
    [InlineData(0.0, double.NegativeInfinity, 0)]  // from the start: the first
    [InlineData(9.0, 10.0, 1)]                     // just jumped to a second before the first: the next one, not the same
    [InlineData(10.5, 10.0, 1)]
    [InlineData(10.0, double.NegativeInfinity, 1)] // standing on one: the one after
    [InlineData(19.0, 20.0, -1)]                   // the last one gone to: none left
    [InlineData(25.0, double.NegativeInfinity, -1)]
    public void Next_goes_past_both_now_and_the_last_one_gone_to(double now, double lastGoneTo, int expected)
    {
        var h = new List<ReplayMoment> { Hit(10, 50), Death(20) };
        Assert.Equal(expected, ReplayHighlights.Next(h, now, lastGoneTo));
    }
}
