/*
 * Holds a replay's positions against one fixed two-fighter round. Gap must come out as a distance
 * in metres, or as infinity when the fighters cannot be compared; Drifted must turn the same input
 * into yes or no; Describe must turn a gap into words. The cases feed the first two together, so
 * number and verdict cannot come apart unnoticed.
 */
namespace Tumbleyard.Platform.Tests.Replay;

using Tumbleyard.Platform.Replay;

/// <summary>The gap between where the fighters stood in the round and where they stand in its replay.</summary>
public class DriftCheckTests
{
    static readonly Vector3[] Round = [new(0f, 1f, 0f), new(2f, 1f, 3f)];

    public static TheoryData<string, Vector3[], float, bool> Cases => new()
    {
        { "the same places", [new(0f, 1f, 0f), new(2f, 1f, 3f)], 0f, false },
        { "a float's last digit", [new(0f, 1.0000001f, 0f), new(2f, 1f, 3f)], 1.2e-7f, false },
        { "one fighter 2 mm off", [new(0f, 1f, 0f), new(2f, 1f, 3.002f)], 0.002f, true },
        { "a fighter missing", [new(0f, 1f, 0f)], float.PositiveInfinity, true },
        { "a fighter more", [new(0f, 1f, 0f), new(2f, 1f, 3f), new(5f, 1f, 5f)], float.PositiveInfinity, true },
        { "a broken position, before a good one", [new(float.NaN, 1f, 0f), new(2f, 1f, 3f)], float.PositiveInfinity, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_gap_beyond_a_millimetre_or_other_fighters_is_drift(string why, Vector3[] now, float gap, bool drifted)
    {
        float g = DriftCheck.Gap(Round, now);
        // The plain comparison comes first for the infinite gaps: infinity minus infinity is NaN,
        // and NaN <= 1e-4 is false, so the tolerance alone would fail those rows.
        Assert.True(gap == g || Math.Abs(gap - g) <= 1e-4f, $"{why}: gap {g}");
        Assert.True(drifted == DriftCheck.Drifted(Round, now), why);
    }

    [Theory]
    [InlineData(0.0011f, "1.1 mm")]  // the smallest drift there is: never "0.00 m"
    [InlineData(0.005f, "5 mm")]
    [InlineData(0.0449f, "4.5 cm")]
    [InlineData(0.45f, "45 cm")]
    [InlineData(12.5f, "12.50 m")]
    [InlineData(float.PositiveInfinity, "out of reach")]
    public void A_gap_is_told_in_millimetres_centimetres_or_metres(float metres, string told)
        => Assert.Equal(told, DriftCheck.Describe(metres));
}
