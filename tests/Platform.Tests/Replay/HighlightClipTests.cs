/*
 * Checks how a highlight clip is planned, chosen, named and written. SampleTimes gets a moment and
 * the round's limits and must give the round time of each frame; Strongest picks the moment,
 * FileName the name, and Write is driven into a failing disk. The planning tests share one default
 * ClipSettings, while the write test needs the temporary folder and the static SafeFile hook that
 * Dispose clears.
 */
namespace Tumbleyard.Platform.Tests.Replay;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.IO;
using Tumbleyard.Platform.Replay;

public class HighlightClipTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "tumbleyard-clip-" + Guid.NewGuid().ToString("N"));

    public HighlightClipTests()
    {
        Directory.CreateDirectory(dir);
        Log.Echo = false;
    }

    public void Dispose()
    {
        // The hook is static: left in place, it would make later saves in the same test process
        // throw.
        SafeFile.BeforeReplace = null;
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    static readonly ClipSettings Shape = new();

    /// <summary>
    /// With the default shape the slowed part begins 0.3 s before the moment. In the last row it
    /// runs from 19.7 to 20.2, which is 30 steps of a sixtieth and so 31 frames, counting both
    /// ends.
    /// </summary>
    [Theory]
    // a moment well inside the round: 1.9 s at full speed (38 frames a twentieth apart), then 0.8 s slowed three times (49 frames)
    [InlineData(20.0, 0.0, 40.0, 38, 49, 17.8)]
    // the round began 1 s before the moment: the lead starts with the round
    [InlineData(1.0, 0.0, 40.0, 14, 49, 0.0)]
    // the round ends 0.2 s after the moment: the slowed part stops there
    [InlineData(20.0, 0.0, 20.2, 38, 31, 17.8)]
    public void The_clip_shows_a_lead_at_full_speed_then_the_moment_slowed(double moment, double start, double end, int full, int slow, double first)
    {
        var t = HighlightClip.SampleTimes(moment, start, end, Shape);
        Assert.Equal(full + slow, t.Length);
        Assert.Equal(first, t[0], 6);
        // a twentieth of a second of the round per frame, then a sixtieth from the slowed part's start on
        for (int i = 1; i < t.Length; i++) Assert.Equal(i <= full ? 0.05 : 1.0 / 60.0, t[i] - t[i - 1], 6);
        // Index full is the first slowed frame: in the first row 17.8 + 38 × 0.05 = 19.7. The step
        // leading to it is still a twentieth, hence i <= full above.
        Assert.Equal(moment - Shape.slowBeforeSeconds, t[full], 6);
        Assert.All(t, x => Assert.InRange(x, start, end));
        Assert.Equal(Math.Min(end, moment + Shape.slowAfterSeconds), t[^1], 1);
    }

    [Fact]
    public void About_four_seconds_of_clip_at_its_pace()
    {
        // This round gives 38 + 49 = 87 frames, so the limits below hold only for a pace between
        // about 19.4 and 21.7 frames a second.
        int frames = HighlightClip.SampleTimes(20, 0, 40, Shape).Length;
        Assert.InRange(frames / (double)Shape.framesPerSecond, 4.0, 4.5);
    }

    [Fact]
    public void The_strongest_highlight_is_a_death_before_any_hit_then_the_hardest_then_the_earliest()
    {
        // The hit has strength 180 and both deaths 0, so strength alone would choose the hit.
        var hit = new ReplayMoment(3, 180, false, "hard hit");
        var lightDeath = new ReplayMoment(9, 0, true, "first down");
        var laterDeath = new ReplayMoment(12, 0, true, "second down");
        Assert.Equal(lightDeath, HighlightClip.Strongest([hit, lightDeath, laterDeath]));
        Assert.Equal(hit, HighlightClip.Strongest([new ReplayMoment(1, 90, false, "a"), hit, new ReplayMoment(5, 180, false, "tie, later")]));
        Assert.Null(HighlightClip.Strongest([]));
    }

    [Fact]
    public void Clip_names_sort_by_the_time_they_were_made()
    {
        // Nine and ten o'clock catch an hour without its leading zero, and the two times 30 ms
        // apart catch a name that stops at whole seconds.
        var times = new[] { new DateTime(2026, 12, 26, 9, 5, 1, 7, DateTimeKind.Utc), new DateTime(2026, 12, 26, 10, 0, 0, DateTimeKind.Utc),
            new DateTime(2026, 12, 26, 10, 0, 0, 30, DateTimeKind.Utc), new DateTime(2027, 1, 2, 0, 0, 0, DateTimeKind.Utc) };
        var names = times.Select(t => HighlightClip.FileName(t, Shape)).ToList();
        Assert.Equal(names, names.Order(StringComparer.Ordinal));
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.All(names, n => Assert.EndsWith(".gif", n));
    }

    [Fact]
    public void A_full_disk_leaves_no_clip_and_no_part_of_one()
    {
        var path = Path.Combine(dir, "clip.gif");
        var frame = new byte[Shape.width * Shape.height * 3];
        var clip = HighlightClip.OfFrames(new ReplayMoment(1, 0, true, "down"), path, Shape, [frame, frame]);
        // The write fails at the replace step. Write must not throw; it reports through stage,
        // error and lastMessage, and the empty folder shows that no temporary file stays behind
        // either.
        SafeFile.BeforeReplace = _ => throw new IOException("No space left on device");
        clip.Write();
        Assert.Equal(HighlightClip.Stage.Failed, clip.stage);
        Assert.True(clip.writeFailed);
        Assert.Contains("could not be written", clip.error);
        Assert.Empty(Directory.GetFileSystemEntries(dir));
        Assert.StartsWith("No clip:", HighlightClip.lastMessage);
    }
}
