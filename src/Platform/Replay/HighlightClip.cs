namespace Tumbleyard.Platform.Replay;

using System.Globalization;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.IO;
using Tumbleyard.Platform.Rendering;

/// <summary>
/// A round's strongest highlight as an animated picture to post: the round played again from its recording, unseen, up to
/// the moment, then drawn off the screen at the clip's size at the game times <see cref="SampleTimes"/> picks (full speed,
/// then the moment slowed), and written to one GIF file. The file appears whole or not at all. Its frames are the
/// replay's pictures at those times, so the same recording always gives the same file.
/// </summary>
public sealed class HighlightClip
{
    /// <summary>The clip's shape (the game hands in its own).</summary>
    public static ClipSettings settings = new();
    /// <summary>What the last clip came to, for the screen: where it went, or why there is none. Null before any.</summary>
    public static string? lastMessage { get; private set; }
    /// <summary>The last clip written or given up (null for one refused before it began).</summary>
    public static HighlightClip? last { get; private set; }
    /// <summary>The file the last clip was written to, or null.</summary>
    public static string? lastPath { get; private set; }
    /// <summary>Raised when a clip is written or given up (with the path, or null, and the message).</summary>
    public static event Action<string?, string>? Done;

    public readonly ReplayMoment moment;
    public readonly string path;
    readonly ClipSettings shape;
    readonly double[] times;
    readonly List<byte[]> frames = new();
    OffscreenPicture? picture;

    public enum Stage { Drawing, Writing, Finished, Failed }
    public Stage stage { get; private set; } = Stage.Drawing;
    public string? error { get; private set; }
    /// <summary>True when the clip was made but the file could not be written (a full disk, a folder that cannot be written).</summary>
    public bool writeFailed { get; private set; }
    /// <summary>Frames drawn so far, and how many the clip has.</summary>
    public int FramesDrawn => frames.Count;
    /// <summary>Real milliseconds spent drawing the frames, and encoding and writing the file.</summary>
    public double drawMilliseconds { get; private set; }
    public double writeMilliseconds { get; private set; }
    public int FrameCount => times.Length;

    HighlightClip(ReplayMoment moment, string path, ClipSettings shape, double[] times)
    {
        this.moment = moment;
        this.path = path;
        this.shape = shape;
        this.times = times;
    }

    /// <summary>The highlight a clip shows: a death before any hit, then the strongest, then the earliest. Null when there is none.</summary>
    public static ReplayMoment? Strongest(IReadOnlyList<ReplayMoment> highlights)
    {
        ReplayMoment? best = null;
        foreach (var h in highlights)
        {
            if (best is not { } b) { best = h; continue; }
            if (h.death != b.death ? h.death : h.m > b.m) best = h;
        }
        return best;
    }

    /// <summary>
    /// The game times drawn, in order: every 1/fps s from the lead's start to the slowed part, then every 1/(fps × slow) s to
    /// its end, within the round (<paramref name="roundStart"/> to <paramref name="roundEnd"/>).
    /// </summary>
    public static double[] SampleTimes(double moment, double roundStart, double roundEnd, ClipSettings s)
    {
        var list = new List<double>();
        double fullStep = 1.0 / s.framesPerSecond, slowStep = fullStep / Math.Max(1, s.slowFactor);
        double slowFrom = moment - s.slowBeforeSeconds, from = slowFrom - s.leadSeconds, to = moment + s.slowAfterSeconds;
        int full = (int)Math.Round(s.leadSeconds / fullStep), slow = (int)Math.Round((to - slowFrom) / slowStep);
        // counted, not stepped, so that no rounding adds or drops a frame
        for (int i = 0; i < full; i++) Add(from + i * fullStep);
        for (int i = 0; i <= slow; i++) Add(slowFrom + i * slowStep);
        return list.ToArray();

        void Add(double t)
        {
            if (t >= roundStart - 1e-9 && t <= roundEnd + 1e-9) list.Add(Math.Max(t, roundStart));
        }
    }

    /// <summary>A name that sorts by the time the clip was made: the prefix, then the UTC date and time, to the millisecond.</summary>
    public static string FileName(DateTime utc, ClipSettings s)
        => s.filePrefix + utc.ToString("yyyyMMdd'-'HHmmss'-'fff", CultureInfo.InvariantCulture) + ".gif";

    /// <summary>
    /// A clip of <paramref name="r"/>'s strongest highlight to be written to <paramref name="path"/> (the data folder with a
    /// fresh name when null). Null, with the reason in the player's words, when the round has none or the picture cannot be drawn.
    /// </summary>
    internal static HighlightClip? Plan(RoundRecording r, string? path, out string? why)
    {
        why = Refusal(r);
        if (why is not null) return null;
        var shape = settings;
        var h = Strongest(r.highlights)!.Value;
        var times = SampleTimes(h.t, r.startGameTime, r.endGameTime, shape);
        var picture = OffscreenPicture.Create(shape.width, shape.height, out var pictureError);
        if (picture is null) { why = pictureError; return null; }
        path ??= Path.Combine(Application.persistentDataPath, FileName(DateTime.UtcNow, shape));
        return new HighlightClip(h, path, shape, times) { picture = picture };
    }

    /// <summary>Why no clip can be made of <paramref name="r"/> (another build's recording, no highlight), in the player's words; null when one can.</summary>
    public static string? Refusal(RoundRecording r)
    {
        if (r.build != BuildStamp.Current)
            return r.build is null
                ? "the recording comes from an older build of the game, which did not sign its recordings: this build would not play it out as it happened. Record the round again with this build"
                : $"the recording comes from another build of the game ({r.build}; this is {BuildStamp.Current}): this build would not play it out as it happened. Record the round again with this build";
        if (Strongest(r.highlights) is not { } h) return "this round has no highlight to make a clip of: nobody was hit hard or went down";
        if (SampleTimes(h.t, r.startGameTime, r.endGameTime, settings).Length == 0) return "the highlight lies outside the recorded round";
        return null;
    }

    /// <summary>A clip of frames already drawn, ready to be written (how a test writes one without a window).</summary>
    internal static HighlightClip OfFrames(ReplayMoment moment, string path, ClipSettings shape, IEnumerable<byte[]> drawn)
    {
        var c = new HighlightClip(moment, path, shape, []);
        c.frames.AddRange(drawn);
        return c;
    }

    /// <summary>The next game time to draw, or null when all are drawn.</summary>
    internal double? NextTime => stage == Stage.Drawing && frames.Count < times.Length ? times[frames.Count] : null;

    /// <summary>Draws the world as it stands as the next frame.</summary>
    internal void DrawFrame()
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        var rgb = new byte[shape.width * shape.height * 3];
        picture!.Draw(rgb);
        frames.Add(rgb);
        drawMilliseconds += System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    /// <summary>Gives up: nothing is written.</summary>
    internal void Fail(string why)
    {
        if (stage is Stage.Finished or Stage.Failed) return;
        stage = Stage.Failed;
        error = why;
        Release();
        Report(this, null, $"No clip: {why}");
    }

    /// <summary>Encodes the frames drawn and writes the file whole (a temporary file beside it, renamed over it).</summary>
    internal void Write()
    {
        if (stage != Stage.Drawing) return;
        stage = Stage.Writing;
        if (frames.Count == 0) { Fail("the round ended before its highlight could be drawn"); return; }
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        var bytes = AnimatedGif.Encode(frames, shape.width, shape.height, AnimatedGif.DelayUnitsPerSecond / shape.framesPerSecond);
        Release();
        if (!SafeFile.WriteAllBytes(path, bytes, despiteHold: true))
        {
            stage = Stage.Failed;
            writeFailed = true;
            error = $"the clip could not be written to {path} (is the disk full?)";
            Report(this, null, $"No clip: {error}");
            return;
        }
        stage = Stage.Finished;
        writeMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        double seconds = (double)frames.Count / shape.framesPerSecond;
        RunEvents.Add("clip", new RunEvents.Field("file", Path.GetFileName(path)), new RunEvents.Field("frames", frames.Count));
        Report(this, path, $"Clip saved to {path} ({shape.width}x{shape.height}, {frames.Count} frames, {seconds.ToString("0.0", CultureInfo.InvariantCulture)} s: {moment.label})");
    }

    void Release()
    {
        picture?.Dispose();
        picture = null;
        if (stage != Stage.Writing) frames.Clear();
    }

    static void Report(HighlightClip? clip, string? path, string message)
    {
        last = clip;
        lastPath = path;
        lastMessage = message;
        if (path is null) Log.Warning(message); else Log.Message(message);
        Done?.Invoke(path, message);
    }

    /// <summary>A clip refused before it began (no highlight, no picture): said on the screen and in the log.</summary>
    internal static void Refused(string why) => Report(null, null, $"No clip: {why}");

    internal static void Reset()
    {
        lastMessage = lastPath = null;
        last = null;
    }
}
