namespace Tumbleyard.Platform.Tests.Replay;

using Tumbleyard.Platform.Replay;

/// <summary>How many recorded frames a real second shows at each speed, and that a frame is only ever run whole.</summary>
public class ReplayClockTests
{
    [Theory]
    [InlineData(1f, false, 60)]
    [InlineData(0.5f, false, 30)]
    [InlineData(0.25f, false, 15)]
    [InlineData(1f, true, 0)]
    public void A_real_second_runs_the_recorded_frames_of_its_share_of_a_second(float speed, bool paused, int frames)
    {
        var recorded = Enumerable.Repeat(1f / 60f, 600).ToArray();
        var clock = new ReplayClock { paused = paused };
        clock.SetSpeed(speed);
        int at = 0;
        for (int i = 0; i < 60; i++) at += clock.FramesDue(1f / 60f, recorded, at);
        Assert.Equal(frames, at);
    }

    [Fact]
    public void Frames_longer_than_the_window_s_wait_until_enough_real_time_has_passed_and_the_end_stops_it()
    {
        // a recording of slow 1/20 s frames shown in a 1/60 s window: one every third window frame
        float[] recorded = [0.05f, 0.05f, 0.05f];
        var clock = new ReplayClock();
        var due = new List<int>();
        int at = 0;
        for (int i = 0; i < 12; i++) { int n = clock.FramesDue(1f / 60f, recorded, at); due.Add(n); at += n; }
        Assert.Equal([0, 0, 1, 0, 0, 1, 0, 0, 1, 0, 0, 0], due);
        Assert.Equal(3, at);
    }

    [Fact]
    public void A_stall_is_taken_as_a_quarter_second_and_speeds_outside_the_range_are_refused()
    {
        var recorded = Enumerable.Repeat(1f / 60f, 600).ToArray();
        var clock = new ReplayClock();
        Assert.Equal(15, clock.FramesDue(3f, recorded, 0));
        clock.SetSpeed(2f);
        clock.SetSpeed(0f);
        Assert.Equal(1f, clock.speed);
    }
}
