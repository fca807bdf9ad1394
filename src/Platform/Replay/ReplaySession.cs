namespace Tumbleyard.Platform.Replay;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Input;
using Tumbleyard.Platform.IO;
using Tumbleyard.Platform.Rendering;

/// <summary>
/// A round shown again: its scene loaded with its seed, clocks and starting progress, its recorded input played frame by
/// frame in place of the player's, and the player's hands on the replay's controls instead. While it shows, nothing in
/// the data folder is written; when it ends, the progress the player had before watching is put back.
/// </summary>
public sealed partial class ReplaySession
{
    /// <summary>The replay showing now, or null.</summary>
    public static ReplaySession? active { get; private set; }
    /// <summary>Draws the controls in the window (set by the drawing layer).</summary>
    public static IReplayOverlay? overlay;
    /// <summary>Raised when a replay ends and the game is given back.</summary>
    public static event Action<ReplaySession>? Ended;

    public readonly RoundRecording recording;
    public readonly ReplayClock clock = new();
    public readonly OrbitCamera orbit = new();
    public readonly ReplayControls controls;
    /// <summary>True while the orbit camera shows the picture instead of the gameplay camera.</summary>
    public bool orbiting { get; private set; }
    /// <summary>A replay from the command line: it ends the run when it ends, and the data folder stays held throughout.</summary>
    public bool endsRun { get; init; }

    ScriptedInput script;
    readonly float[] frameTimes;
    /// <summary>Recorded frames run so far.</summary>
    public int frame { get; private set; }
    public int FrameCount => frameTimes.Length;
    public bool atEnd => frame >= frameTimes.Length;
    public bool loading { get; private set; }
    /// <summary>Set once "back" is asked for: the rest of the round runs unseen, then the game is given back.</summary>
    public bool leaving { get; private set; }
    public bool ended { get; private set; }

    string? progressToGiveBack;
    DataSnapshot? dataToGiveBack;
    IInputSource? deviceBefore;
    ScriptedInput? scriptBefore;
    bool filesHeldBefore;

    /// <summary>The next checkpoint to compare with; drift is found at the first one that differs.</summary>
    int nextCheckpoint;
    public bool drifted { get; private set; }
    public double driftTime { get; private set; }
    public float driftGap { get; private set; }
    /// <summary>Checkpoints passed that matched the round.</summary>
    public int checkpointsMatched { get; private set; }
    readonly List<Vector3> now = new(64);

    // the highlight "next highlight" went to last
    double lastHighlight = double.NegativeInfinity;
    public int currentHighlight { get; private set; } = -1;

    ReplaySession(RoundRecording recording, ScriptedInput script)
    {
        this.recording = recording;
        this.script = script;
        frameTimes = script.frameTimes ?? [];
        controls = new ReplayControls(this);
    }

    static ReplaySession() => Engine.FrameEnding += () => active?.CompareCheckpoint();

    /// <summary>
    /// Starts showing <paramref name="r"/>: keeps the player's progress to give back, holds the data folder and loads the
    /// round's scene (at the end of this frame, or at once between frames). Null, logged, when the recording cannot be played.
    /// </summary>
    public static ReplaySession? Watch(RoundRecording r, bool endsRun = false)
    {
        if (active is not null) { Log.Warning("A replay is already showing"); return null; }
        var script = ScriptedInput.Parse(r.script, "the round's recording", out var error);
        if (script is null || script.frameTimes is not { Length: > 0 })
        {
            Log.Error($"The round cannot be shown again: {error ?? "its recording has no frames"}");
            return null;
        }
        if (!SceneManager.IsRegistered(r.scene)) { Log.Error($"The round cannot be shown again: no scene is named '{r.scene}'"); return null; }
        var s = new ReplaySession(r, script) { endsRun = endsRun, realTime = Time.unscaledTimeAsDouble };
        s.progressToGiveBack = ReplayHooks.saveProgress?.Invoke();
        s.dataToGiveBack = DataSnapshot.Take();
        s.filesHeldBefore = Application.playerFilesHeld;
        Application.playerFilesHeld = true;
        active = s;
        s.loading = true;
        Log.Message($"Replay of '{r.scene}': {s.frameTimes.Length} frames, {r.highlights.Count} highlights");
        // the report tells the round's own events from those the replay plays again: they fall between these two
        RunEvents.Add("replay", new RunEvents.Field("scene", r.scene), new RunEvents.Field("frames", (long)s.frameTimes.Length));
        SceneManager.LoadScene(r.scene);
        return s;
    }

    /// <summary>The replay's own load: the round's clocks, seed, input state and progress go back before its scene is built.</summary>
    internal bool OnBuilding(string scene)
    {
        if (!loading) return true; // a load the replayed round asks for itself: not a new round
        loading = false;
        RoundRecorder.FreshWorld(scene);
        if (!started)
        {
            // what the first load began from, where the recording does not say (a file that starts a run): a restart begins there too
            firstClocks = recording.clocks ?? RoundClocks.Now();
            firstCarry = recording.inputCarry ?? Input.SaveCarry();
            firstData = recording.beforeBuild ?? DataSnapshot.Take();
        }
        else
        {
            firstClocks?.Restore();
            if (firstCarry is { } c) Input.RestoreCarry(c);
            firstData?.Restore();
        }
        recording.clocks?.Restore();
        GameRandom.RestoreState(recording.seed, recording.draws);
        if (recording.inputCarry is { } carry) Input.RestoreCarry(carry);
        recording.beforeBuild?.Restore();
        if (recording.progress is { } p) ReplayHooks.restoreProgress?.Invoke(p);
        builtPending = true;
        if (!started)
        {
            // the player's own input, given back when the replay ends (a restart keeps what the first load kept)
            started = true;
            scriptBefore = Input.script;
            deviceBefore = Input.device;
        }
        script.origin = Time.unscaledTimeAsDouble;
        Input.script = script;
        Input.device = null;
        Input.sourcesMuted = true;
        return true;
    }

    bool builtPending, started;
    RoundClocks? firstClocks;
    Input.Carry? firstCarry;
    DataSnapshot? firstData, firstAfterBuild;

    /// <summary>The replay's scene is built and awake: its data assets go back to where the round's stood then.</summary>
    internal void OnLoaded()
    {
        if (!builtPending) return;
        builtPending = false;
        if (firstAfterBuild is null) firstAfterBuild = recording.afterBuild ?? DataSnapshot.Take();
        else firstAfterBuild.Restore();
        recording.afterBuild?.Restore();
        if (recording.progress is { } p) ReplayHooks.restoreProgress?.Invoke(p);
    }

    /// <summary>The length of the next recorded frame (the headless runner steps them one by one).</summary>
    public float NextFrameTime => frame < frameTimes.Length ? frameTimes[frame] : 0f;

    /// <summary>Runs the next recorded frame.</summary>
    public void RunFrame()
    {
        if (loading || ended || atEnd) return;
        Engine.Frame(frameTimes[frame]);
    }

    /// <summary>
    /// The engine's call at the start of each frame: the length of the round's next frame, which the frame takes whoever
    /// asked for it, so that no frame of the replay is ever left out or run with another length.
    /// </summary>
    internal bool TakeFrame(out float length)
    {
        length = 0f;
        if (loading || ended || atEnd) return false;
        length = frameTimes[frame];
        frame++;
        return true;
    }

    void CompareCheckpoint()
    {
        if (loading || ended || nextCheckpoint >= recording.CheckpointCount) return;
        // inside the frame being run, which is frame number `frame` of the round
        if (recording.checkpointFrames[nextCheckpoint] != frame) return;
        now.Clear();
        ReplayHooks.fighterPositions?.Invoke(now);
        var at = recording.Checkpoint(nextCheckpoint);
        nextCheckpoint++;
        if (drifted) return;
        float gap = DriftCheck.Gap(at, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(now));
        if (gap <= DriftCheck.Tolerance) { checkpointsMatched++; return; }
        drifted = true;
        driftTime = Time.frameTime - recording.startGameTime;
        driftGap = gap;
        Log.Warning(float.IsInfinity(gap)
            ? $"Replay drifted from the round at {driftTime:0.00} s: {now.Count} fighters in play where the round had {at.Length}"
            : $"Replay drifted from the round at {driftTime:0.00} s: a fighter stands {DriftCheck.Describe(gap)} from where it stood");
    }

    /// <summary>Game seconds since the round's start, and the round's length.</summary>
    public double elapsed => Time.frameTime - recording.startGameTime;
    public double length => recording.endGameTime - recording.startGameTime;

    public void TogglePause() => clock.paused = !clock.paused;

    public void SetSpeed(float speed)
    {
        clock.SetSpeed(speed);
        clock.paused = false;
    }

    /// <summary>Skips <paramref name="seconds"/> of game time ahead (or to the end), running the frames unseen.</summary>
    public void SkipForward(double seconds = 5.0)
    {
        RunUntil(Time.frameTime + seconds);
        clock.Settle();
    }

    /// <summary>
    /// Jumps to a second before the next highlight and plays it at a quarter of the speed. False when none is left.
    /// </summary>
    public bool NextHighlight()
    {
        var h = recording.highlights;
        int i = ReplayHighlights.Next(h, Time.frameTime, lastHighlight);
        if (i < 0) return false;
        lastHighlight = h[i].t;
        currentHighlight = i;
        RunUntil(h[i].t - LeadSeconds);
        clock.Settle();
        clock.SetSpeed(0.25f);
        clock.paused = false;
        return true;
    }

    /// <summary>How long before a highlight "next highlight" lands.</summary>
    public const double LeadSeconds = 1.0;

    /// <summary>
    /// Plays the round again from its first frame: its scene loaded anew with the round's clocks, seed and progress, and a
    /// fresh copy of its input (at the end of this frame, or at once between frames).
    /// </summary>
    public void Restart()
    {
        script = ScriptedInput.Parse(recording.script, "the round's recording", out _) ?? script;
        frame = 0;
        nextCheckpoint = 0;
        checkpointsMatched = 0;
        drifted = false;
        lastHighlight = double.NegativeInfinity;
        currentHighlight = -1;
        clock.Settle();
        loading = true;
        SceneManager.LoadScene(recording.scene);
    }

    void RunUntil(double gameTime)
    {
        var host = Engine.Host;
        Engine.Host = null; // unseen: no drawing, no presenting
        try { while (!atEnd && Time.frameTime + 1e-9 < gameTime) RunFrame(); }
        finally { Engine.Host = host; }
    }

    public void ToggleOrbit()
    {
        if (orbiting) { orbiting = false; return; }
        var cam = Camera.main;
        if (cam is not null) orbit.TakeOver(cam.transform.position, cam.transform.rotation, OrbitStartDistance(cam));
        orbiting = true;
    }

    // the orbit starts round the floor point the gameplay camera looks at, or 10 m ahead of it
    static float OrbitStartDistance(Camera cam)
    {
        var f = cam.transform.forward;
        float y = cam.transform.position.Y;
        return f.Y < -0.05f ? y / -f.Y : 10f;
    }

    /// <summary>Asks to go back: the rest of the round runs unseen (a step per window frame), then the game is given back.</summary>
    public void Back() => leaving = true;

    /// <summary>Runs the rest of the round unseen and gives the game back, at once.</summary>
    public void Finish()
    {
        RunUntil(double.PositiveInfinity);
        End();
    }

    void End()
    {
        if (ended) return;
        ended = true;
        orbiting = false;
        Input.script = scriptBefore;
        Input.device = deviceBefore;
        Input.sourcesMuted = false;
        // a scripted player's timeline goes on from where its hands were on the replay's controls, not from the round's end,
        // and what they hold there (the back key) is no new press to the game
        if (scriptBefore is not null && started) scriptBefore.origin = Time.unscaledTimeAsDouble - (realTime - scriptBefore.origin);
        Input.TakeAsHeld(hands);
        dataToGiveBack?.Restore();
        if (progressToGiveBack is { } p) ReplayHooks.restoreProgress?.Invoke(p);
        if (!endsRun) Application.playerFilesHeld = filesHeldBefore;
        active = null;
        Log.Message($"Replay ended; {Verdict()}");
        RunEvents.Add("replayEnded", new RunEvents.Field("matched", (long)checkpointsMatched), new RunEvents.Field("checkpoints", (long)recording.CheckpointCount),
            new RunEvents.Field("drifted", drifted), new RunEvents.Field("driftTime", drifted ? driftTime : 0.0), new RunEvents.Field("driftGap", !drifted ? 0.0 : float.IsFinite(driftGap) ? driftGap : -1.0)); // -1: the fighters in play differed in number
        Ended?.Invoke(this);
    }

    /// <summary>What the replay can say of itself: no more than the checkpoints it compared.</summary>
    public string Verdict()
    {
        if (drifted) return $"it drifted from the round at {driftTime:0.00} s";
        if (recording.CheckpointCount == 0) return "it could not be checked: the recording holds no checkpoints of the fighters' places";
        if (checkpointsMatched == 0) return $"it could not be checked: it ended before the first of its {recording.CheckpointCount} checkpoints";
        if (checkpointsMatched < recording.CheckpointCount)
            return $"it matched the round at the {checkpointsMatched} of its {recording.CheckpointCount} checkpoints it reached";
        return $"it matched the round at all {checkpointsMatched} checkpoints";
    }

    /// <summary>Stops a replay without running the rest (an engine reset).</summary>
    internal static void Drop()
    {
        if (active is { } s) { s.ended = true; active = null; }
        Input.sourcesMuted = false;
        Application.playerFilesHeld = false;
    }
}
