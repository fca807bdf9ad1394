namespace Tumbleyard.Platform.Replay;

/// <summary>
/// Plays a recording's frames against the real clock at a chosen speed. A recorded frame is only ever run whole and with
/// its own length, so a replay at any speed steps the very frames the round did: at half speed each one is simply shown
/// for twice as long, and paused none are run.
/// </summary>
public sealed class ReplayClock
{
    public static readonly float[] Speeds = [1f, 0.5f, 0.25f];

    /// <summary>Recorded seconds shown per real second: 1, ½ or ¼.</summary>
    public float speed { get; private set; } = 1f;
    public bool paused { get; set; }
    // recorded time owed by the real clock and not yet run
    double owed;

    /// <summary>A longer real frame (a stall, a window drag) is taken as this long, as the engine caps its own frames.</summary>
    public const float MaxRealFrame = 0.25f;

    public void SetSpeed(float s)
    {
        if (!(s > 0f) || s > 1f) return;
        speed = s;
    }

    /// <summary>Forgets time owed (after a skip, which runs its frames on its own).</summary>
    public void Settle() => owed = 0;

    /// <summary>
    /// How many recorded frames, from <paramref name="next"/> on, are due after <paramref name="realDelta"/> seconds of real time.
    /// The caller runs them and passes the new position next time.
    /// </summary>
    public int FramesDue(float realDelta, ReadOnlySpan<float> frameTimes, int next)
    {
        if (paused || next >= frameTimes.Length) { owed = 0; return 0; }
        owed += Math.Clamp(realDelta, 0f, MaxRealFrame) * speed;
        int n = 0;
        // a frame is due once the time owed reaches it, give or take a rounding
        while (next + n < frameTimes.Length && owed + 1e-7 >= frameTimes[next + n])
        {
            owed -= frameTimes[next + n];
            n++;
        }
        if (owed < 0) owed = 0;
        return n;
    }
}
