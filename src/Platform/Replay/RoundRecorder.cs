namespace Tumbleyard.Platform.Replay;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Input;
using Tumbleyard.Platform.Physics;
using Tumbleyard.Platform.Rendering;

/// <summary>
/// Records every round: from each load of a scene in <see cref="ReplayHooks.roundScenes"/> until the round is over
/// (<see cref="EndRound"/>), the next load or <see cref="Finish"/>, its seed, clocks, starting progress and input, and where
/// the fighters stand. The round's seed is
/// the random source's seed and the draws made since, so the round can be played again from its first frame.
/// The last finished round is <see cref="last"/>.
/// </summary>
public static class RoundRecorder
{
    /// <summary>Fighters' positions are written down every this many frames (and at the end).</summary>
    public const int CheckpointFrames = 60;
    /// <summary>
    /// Rounds up to this long are recorded without the recording growing (and allocating) as they play: 20 minutes at 60
    /// frames a second, with checkpoints of up to 16 fighters; about 0.6 MB. A longer round grows its lists now and then.
    /// </summary>
    public const int PresizedFrames = 20 * 60 * 60, PresizedFighters = 16;

    /// <summary>The round being recorded, or null.</summary>
    public static RoundRecording? current { get; private set; }
    /// <summary>The last round that ended.</summary>
    public static RoundRecording? last { get; private set; }

    static InputRecorder? input;
    // the round is over: the recording ends with the frame under way
    static bool endAtFrameEnd;
    // where the fighters stand after the latest frame, kept ready for the end of the round
    static readonly List<Vector3> latest = new(64);

    internal static void Install()
    {
        SceneManager.Building += OnBuilding;
        SceneManager.sceneLoaded += OnLoaded;
        Engine.FrameEnding += OnFrameEnding;
        Engine.ResetHooks += Reset;
        Engine.ResetHooks += ReplaySession.Drop;
    }

    static void Reset()
    {
        current = last = null;
        input = null;
        endAtFrameEnd = false;
        HighlightClip.Reset();
        latest.Clear();
    }

    /// <summary>The input layer's call once per frame, after the widgets.</summary>
    internal static void Capture() => input?.Capture();

    static void OnBuilding(string scene)
    {
        if (ReplaySession.active is { } replay && replay.OnBuilding(scene)) return;
        Finish();
        HighlightClip.Reset(); // a clip's message belongs to the round it was made of
        if (!ReplayHooks.roundScenes.Contains(scene)) return;
        FreshWorld(scene);
        // the round's seed is where the random source stands: its seed and the draws since, so nothing in the game changes
        int seed = GameRandom.Seed;
        var clocks = RoundClocks.Now();
        current = new RoundRecording
        {
            scene = scene, build = BuildStamp.Current, seed = seed, draws = GameRandom.Draws, clocks = clocks, inputCarry = Input.SaveCarry(), beforeBuild = DataSnapshot.Take(),
            progress = ReplayHooks.saveProgress?.Invoke(), startGameTime = Time.frameTime,
        };
        input = new InputRecorder(seed, Screen.width, Screen.height, clocks.unscaledTime, PresizedFrames);
        int checkpoints = PresizedFrames / CheckpointFrames + 1;
        current.checkpointFrames.Capacity = current.checkpointCounts.Capacity = checkpoints;
        current.positions.Capacity = checkpoints * PresizedFighters;
        input.header.Add(("scene", System.Text.Json.JsonSerializer.Serialize(scene)));
        latest.Clear();
    }

    static void OnLoaded(Scene scene, LoadSceneMode mode)
    {
        if (ReplaySession.active is { } replay) { replay.OnLoaded(); return; }
        if (current is { afterBuild: null, frames: 0 } r && r.scene == scene.name) r.afterBuild = DataSnapshot.Take();
    }

    /// <summary>A round, and its replay, start in a simulation with no history of its own.</summary>
    internal static void FreshWorld(string scene)
    {
        if (!PhysicsWorld.StartAfreshIfEmpty())
            Log.Warning($"Objects kept across loads still take part in the physics as '{scene}' starts: a replay of this round may drift");
    }

    static void OnFrameEnding()
    {
        var r = current;
        if (r is null || ReplaySession.active is not null) return;
        r.frames++;
        latest.Clear();
        ReplayHooks.fighterPositions?.Invoke(latest);
        r.endGameTime = Time.frameTime;
        if (r.frames % CheckpointFrames == 0) AddCheckpoint(r, r.frames, latest);
        if (endAtFrameEnd) Finish();
    }

    /// <summary>
    /// The round is over (its last screen shows): the recording ends with the frame under way, so a replay shows the round
    /// up to that moment and not the time the player then spent on the screen. Nothing while a replay shows.
    /// </summary>
    public static void EndRound()
    {
        if (current is not null && ReplaySession.active is null) endAtFrameEnd = true;
    }

    static void AddCheckpoint(RoundRecording r, int frame, List<Vector3> at)
    {
        r.checkpointFrames.Add(frame);
        r.checkpointCounts.Add(at.Count);
        r.positions.AddRange(at);
    }

    /// <summary>
    /// The game's launch has loaded the player's progress: a round that began before it (the run's first scene) begins
    /// from that, not from the authored values.
    /// </summary>
    public static void ProgressReady()
    {
        if (current is { } r && r.frames == 0) r.progress = ReplayHooks.saveProgress?.Invoke();
    }

    /// <summary>
    /// Ends the round being recorded, at the last whole frame: a press under way (the one on "Watch again") is left out.
    /// The round becomes <see cref="last"/>.
    /// </summary>
    public static RoundRecording? Finish()
    {
        endAtFrameEnd = false;
        var r = current;
        if (r is null || input is null) return last;
        if (r.CheckpointCount == 0 || r.checkpointFrames[^1] != r.frames) AddCheckpoint(r, r.frames, latest);
        r.script = input.ToJson(withHeldPress: false);
        r.highlights = ReplayHighlights.Pick(ReplayHooks.moments?.Invoke(r.startGameTime) ?? []);
        current = null;
        input = null;
        last = r;
        return r;
    }
}
