/*
 * Checks the seeded random source and the log. The random tests cover repeatable sequences and the
 * ends of the integer and float ranges, partly through FromStep, which gives the value for a
 * chosen step without drawing. The log tests cover what is stored, counted, raised as an event and
 * echoed to the console. Both are static, so the tests set the seed themselves and undo their
 * changes to the log's event and echo settings.
 */
namespace Tumbleyard.Platform.Tests.Core;

using Tumbleyard.Platform.Core;

public class RandomAndLogTests : EngineTest
{
    static (int[] ints, float[] floats) Draw(int seed)
    {
        GameRandom.InitState(seed);
        var ints = new int[50];
        var floats = new float[50];
        // Alternates the two kinds of draw, so the comparison also covers integers and floats
        // drawn in turn from one source.
        for (int i = 0; i < 50; i++) { ints[i] = GameRandom.Range(0, 1000); floats[i] = GameRandom.Range(-5f, 5f); }
        return (ints, floats);
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence_and_another_seed_another()
    {
        var a = Draw(1234);
        var b = Draw(1234);
        var c = Draw(1235);
        Assert.Equal(a.ints, b.ints);
        Assert.Equal(a.floats, b.floats);
        Assert.NotEqual(a.ints, c.ints);
        Assert.Equal(1235, GameRandom.Seed);
    }

    [Fact]
    public void Integer_ranges_exclude_the_upper_bound()
    {
        GameRandom.InitState(7);
        var seen = new HashSet<int>();
        // With three possible values, 3000 draws leave practically no chance of missing one, and
        // the fixed seed makes the outcome the same on every run.
        for (int i = 0; i < 3000; i++) seen.Add(GameRandom.Range(-1, 2));
        Assert.Equal([-1, 0, 1], seen.Order());
        Assert.Equal(4, GameRandom.Range(4, 4));
        // An empty or reversed integer range gives its first argument rather than an error.
        Assert.Equal(4, GameRandom.Range(4, 2));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.1f, 0.7f)]
    [InlineData(-3.3f, 17.9f)]
    [InlineData(1e-3f, 1e6f)]
    public void Float_ranges_include_both_ends_and_never_leave_them(float min, float max)
    {
        Assert.Equal(min, GameRandom.FromStep(min, max, 0));
        Assert.Equal(max, GameRandom.FromStep(min, max, GameRandom.Steps));
        // Tries the last 64 steps below the top, where rounding is most likely to carry a result
        // past max.
        for (int k = GameRandom.Steps - 64; k < GameRandom.Steps; k++) Assert.InRange(GameRandom.FromStep(min, max, k), min, max);
        GameRandom.InitState(99);
        for (int i = 0; i < 2000; i++) Assert.InRange(GameRandom.Range(min, max), min, max);
        Assert.InRange(GameRandom.Range(max, min), min, max); // reversed ends still give the range
        Assert.Equal(min, GameRandom.Range(min, min));
    }

    [Fact]
    public void The_log_keeps_level_text_and_frame_for_tests_to_read()
    {
        // Three frames are run first, so that the stored entry must carry frame number 3.
        Frames(3);
        Log.Message("hello");
        Log.Warning("careful");
        Log.Error("broken");
        var seen = new List<LogEntry>();
        Log.Written += seen.Add;
        try { Log.Error("again"); }
        finally { Log.Written -= seen.Add; }

        Assert.Equal(new LogEntry(LogLevel.Message, "hello", 3), Log.Entries[0]);
        // "broken" and "again" are both stored, while the subscriber, added later, saw only
        // "again".
        Assert.Equal(2, Log.Count(LogLevel.Error));
        Assert.Equal(1, Log.Count(LogLevel.Warning));
        Assert.True(Log.Contains("care", LogLevel.Warning));
        Assert.False(Log.Contains("care", LogLevel.Error));
        Assert.Equal("again", Assert.Single(seen).Text);
        Log.Clear();
        Assert.Empty(Log.Entries);
    }

    [Theory]
    [InlineData(LogLevel.Message, false)]
    [InlineData(LogLevel.Debug, true)]
    public void Debug_lines_are_kept_and_counted_and_reach_the_console_only_at_the_debug_level(LogLevel echo, bool shown)
    {
        var console = new StringWriter();
        var before = Console.Out;
        // The totals may already hold lines written earlier, so the test compares differences.
        long debugBefore = Log.TotalWritten(LogLevel.Debug), messagesBefore = Log.TotalWritten(LogLevel.Message);
        Console.SetOut(console);
        Log.Echo = true;
        Log.EchoLevel = echo;
        try
        {
            Log.Debug("currentTime : 4.2");
            Log.Message("Report written");
        }
        finally
        {
            // Console.Out and the echo settings are shared by the whole process, so they are put
            // back even if a write throws.
            Console.SetOut(before);
            Log.Echo = false;
            Log.EchoLevel = LogLevel.Message;
        }
        Assert.Equal(shown, console.ToString().Contains("currentTime : 4.2"));
        Assert.Contains("Report written", console.ToString());
        Assert.True(Log.Contains("currentTime", LogLevel.Debug));
        Assert.Equal((1L, 1L), (Log.TotalWritten(LogLevel.Debug) - debugBefore, Log.TotalWritten(LogLevel.Message) - messagesBefore));
    }
}
