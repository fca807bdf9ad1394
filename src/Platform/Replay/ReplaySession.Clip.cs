namespace Tumbleyard.Platform.Replay;

using Tumbleyard.Platform.Core;

// Making a clip of the round's strongest highlight: the round run again from its start, unseen, the clip's frames drawn off
// the screen at their times, the file written, and the replay taken back to where it stood (or, for a clip asked for where
// the round ended, to the round's end and the game given back).
public sealed partial class ReplaySession
{
    /// <summary>The clip being made, or null.</summary>
    public HighlightClip? clip { get; private set; }
    /// <summary>The last clip this replay made or gave up.</summary>
    public HighlightClip? lastClip { get; private set; }
    int clipReturnFrame;
    bool clipEndsReplay, pausedBeforeClip;

    /// <summary>
    /// Where a round ends: makes a clip of <paramref name="r"/>'s strongest highlight through a replay nobody sees, which
    /// gives the game back at the round's end as it was. Null, with the reason (logged), when no clip can be made.
    /// </summary>
    public static ReplaySession? ShareClip(RoundRecording r, string? path, out string? why, bool endsRun = false)
    {
        if (active is not null) { why = "a replay is already showing"; return null; }
        var c = HighlightClip.Plan(r, path, out why);
        if (c is null) { HighlightClip.Refused(why!); return null; }
        var s = Watch(r, endsRun);
        if (s is null) { c.Fail("the round's recording cannot be played again"); why = c.error; return null; }
        s.StartClip(c, endReplay: true);
        return s;
    }

    /// <summary>In a replay: makes a clip of the round's strongest highlight, then comes back here. False, with the reason, when none can be made.</summary>
    public bool MakeClip(string? path, out string? why)
    {
        if (clip is not null) { why = "a clip is being made already"; return false; }
        var c = HighlightClip.Plan(recording, path, out why);
        if (c is null) { HighlightClip.Refused(why!); return false; }
        StartClip(c, endReplay: false);
        return true;
    }

    /// <summary>How far the clip has come, 0 to 1: the run up to its first frame, its frames, the way back.</summary>
    public double ClipProgress
    {
        get
        {
            if (clip is not { } c) return 1;
            if (c.stage != HighlightClip.Stage.Drawing) return 0.9 + 0.1 * (clipReturnFrame == 0 ? 1 : Math.Min(1.0, (double)frame / Math.Max(1, clipReturnFrame)));
            if (c.FramesDrawn > 0) return 0.5 + 0.4 * c.FramesDrawn / Math.Max(1, c.FrameCount);
            double first = (c.NextTime ?? recording.startGameTime) - recording.startGameTime;
            return first <= 0 ? 0 : 0.5 * Math.Clamp(elapsed / first, 0, 1);
        }
    }

    void StartClip(HighlightClip c, bool endReplay)
    {
        clip = c;
        clipEndsReplay = endReplay;
        clipReturnFrame = endReplay ? FrameCount : frame;
        pausedBeforeClip = clock.paused;
        orbiting = false;
        if (frame > 0) Restart();
    }

    /// <summary>Does the clip's work for up to <paramref name="milliseconds"/> of real time (all of it with infinity).</summary>
    public void ClipWork(double milliseconds)
    {
        var c = clip;
        if (c is null || loading || ended) return;
        var host = Engine.Host;
        Engine.Host = null; // unseen: the world is drawn only into the clip's pictures
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            while (clip is not null && !loading && !ended && System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds < milliseconds)
            {
                if (c.stage == HighlightClip.Stage.Drawing)
                {
                    if (drifted)
                        c.Fail($"the round did not play out again as it was recorded ({driftTime:0.00} s in), so a clip of it would not show what happened");
                    else if (c.NextTime is not { } t) c.Write();
                    else if (frame > 0 && Time.frameTime + 1e-9 >= t) c.DrawFrame();
                    else if (atEnd) c.Write();
                    else RunFrame();
                    continue;
                }
                // written or given up: a run that was only for the clip ends here; otherwise back to where the replay stood
                if (clipEndsReplay && endsRun) { FinishClip(); continue; }
                if (frame > clipReturnFrame) { Restart(); break; }
                if (frame < clipReturnFrame && !atEnd) { RunFrame(); continue; }
                FinishClip();
            }
        }
        finally { Engine.Host = host; }
    }

    void FinishClip()
    {
        lastClip = clip;
        clip = null;
        clock.Settle();
        if (clipEndsReplay)
        {
            End();
            return;
        }
        clock.paused = pausedBeforeClip;
        controls.Notify(HighlightClip.lastMessage ?? "");
    }
}
