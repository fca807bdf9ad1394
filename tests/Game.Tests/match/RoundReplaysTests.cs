namespace Tumbleyard.Game.Tests.Match;

using System.Security.Cryptography;
using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Content;
using Tumbleyard.Game.Data;
using Tumbleyard.Game.Match;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Input;
using Tumbleyard.Platform.IO;
using Tumbleyard.Platform.Replay;
using Tumbleyard.Platform.UI;

/// <summary>
/// Watching a round again in "Level21", through the real engine: a round begun by a second load of the level (as a retry
/// does, mid-session) is shown again from its recording and ends where the round ended, checkpoint for checkpoint, while
/// the data folder stays as it was and the progress the player had comes back; the speeds stretch game time and pause
/// holds it; a recording whose places are moved is caught as drift.
/// </summary>
public sealed class RoundReplaysTests : TempDataFolderTest
{
    /// <summary>Strikes all round the player on a steady beat, as enemies come in.</summary>
    static string Sweep(double from, double seconds)
    {
        var events = new List<string>();
        int i = 0;
        for (double t = 0.5; t < seconds; t += 0.9, i++)
        {
            double a = i * Math.PI / 4;
            events.Add($$"""{"t": {{from + t:R}}, "pointerWorld": [{{1.6 * Math.Sin(a):R}}, 0, {{1.6 * Math.Cos(a):R}}]}""");
            events.Add($$"""{"t": {{from + t + 0.05:R}}, "button": 0, "down": true}""");
            events.Add($$"""{"t": {{from + t + 0.45:R}}, "button": 0, "down": false}""");
        }
        return "[" + string.Join(",", events) + "]";
    }

    /// <summary>
    /// Level21 loaded, played a little, then loaded again and played for <paramref name="seconds"/>: the second load is
    /// the round, fought from its start by a player who has turned the lesson off.
    /// </summary>
    static RoundRecording PlayARetriedRound(float seconds)
    {
        GameContent.RegisterAll();
        Launch().showTutorialOnStart.value = false;
        SceneManager.LoadScene(Level21.SceneName);
        Frames(90);
        SceneManager.LoadScene(Level21.SceneName);
        var script = ScriptedInput.Parse(Sweep(Time.unscaledTimeAsDouble, seconds), "sweep", out var error)!;
        Assert.Null(error);
        Input.script = script;
        Frames((int)(seconds * 60));
        Input.script = null;
        Assert.NotNull(RoundRecorder.current);
        Assert.True(RoundRecorder.current!.clocks!.Value.frameCount > 0, "the round began mid-session");
        return RoundRecorder.current!;
    }

    /// <summary>The names of the active scene's own objects (idle pooled copies too, kept services not) in the order they were made.</summary>
    static List<string> MadeInOrder()
    {
        var scene = SceneManager.GetActiveScene();
        return Engine.AllObjects.Where(o => o.scene == scene && !o.transform.root.sceneObject.persistent).Select(o => o.name).ToList();
    }

    static string Hash(string folder) => string.Join("\n", Directory.GetFiles(folder).Order(StringComparer.Ordinal)
        .Select(f => Path.GetFileName(f) + " " + Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f)))));

    [Trait("Speed", "Slow")]
    [Fact]
    public void A_round_shown_again_ends_where_it_ended_changes_no_file_and_gives_the_progress_back()
    {
        var round = PlayARetriedRound(20f);
        var progress = AppServices.Progress!;
        // the round earned something worth keeping, so that "nothing is earned" is a claim with teeth
        progress.cashCollected.value += 250;
        // and the kept level manager's bookkeeping moved on since the round began
        var levels = LevelManager.Instance;
        int leftAt = levels.previousExpLeft + 7;
        levels.previousExpLeft = leftAt;
        AssetPersistence.Instance.Save();
        string files = Hash(dir);
        string before = ReplayHooks.saveProgress!()!;
        // a data asset outside the progress (the level's status line) comes back as it stood, too
        Level21.Status.value = "as the round left it";

        Assert.True(RoundReplays.WatchAgain());
        var session = ReplaySession.active!;
        Assert.Same(round, session.recording);
        Assert.True(round.highlights.Count > 0, "a 20 s fight with no hit or death to show");
        // pressed between frames, the round's scene is loaded at once
        Assert.False(session.loading);
        // the replay plays from the round's own start: the balance it began with, not the one earned since
        int startCash = System.Text.Json.JsonDocument.Parse(round.progress!).RootElement.GetProperty("CashCollected").GetProperty("value").GetInt32();
        Assert.Equal(startCash, progress.cashCollected.value);
        var book = System.Text.Json.JsonDocument.Parse(round.progress!).RootElement.GetProperty(RoundReplays.LevelBookKey);
        Assert.Equal(book.GetProperty("previousExpLeft").GetInt32(), levels.previousExpLeft);
        Assert.NotEqual(leftAt, levels.previousExpLeft);
        Assert.NotEqual(before, ReplayHooks.saveProgress!());
        while (!session.atEnd)
        {
            session.RunFrame();
            AssetPersistence.Instance.Save(); // whatever the game saves while it shows goes nowhere
        }
        session.Finish();

        Assert.False(session.drifted, $"drifted at {session.driftTime:0.00} s by {session.driftGap} m");
        Assert.Equal(round.CheckpointCount, session.checkpointsMatched);
        Assert.True(round.CheckpointCount >= 20, $"only {round.CheckpointCount} checkpoints in 20 s");
        Assert.Null(ReplaySession.active);
        Assert.False(Application.playerFilesHeld);
        Assert.Equal(before, ReplayHooks.saveProgress!());
        Assert.Equal(leftAt, levels.previousExpLeft);
        Assert.Equal("as the round left it", Level21.Status.value);
        Assert.Equal(files, Hash(dir));
        // the game is the player's again, and saves again
        progress.cashCollected.value += 1;
        AssetPersistence.Instance.Save();
        Assert.NotEqual(files, Hash(dir));
    }

    /// <summary>
    /// A round begun from the menu's PLAY after a plain start (the loader, the logo, the menu): the level's first load in the
    /// run, so whatever the round makes for the first time (its enemies' kinds, their shared actions, the pools' copies) is
    /// made inside the round; watched again, it matches every checkpoint, with the tutorial kept and with it skipped. The
    /// replay's scene is made in the very order the round's was, kept services' copies (the effects' pools) included: the
    /// order things are made in is the order their contacts are told in.
    /// </summary>
    [Trait("Speed", "Slow")]
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_round_begun_from_the_menu_replays_exactly(bool tutorial)
    {
        GameContent.RegisterAll();
        SceneManager.LoadScene(GameContent.FirstScene);
        for (int f = 0; f < 240 && SceneManager.GetActiveScene().name != MainMenu.SceneName; f++) Engine.Frame(Dt);
        Assert.Equal(MainMenu.SceneName, SceneManager.GetActiveScene().name);
        AppServices.Progress!.showTutorialOnStart.value = tutorial;
        Frames(30);
        Assert.True(EventSystem.PressByName("PlayButton", out var why), why);
        Frames(1);
        Assert.Equal(Level21.SceneName, SceneManager.GetActiveScene().name);
        var madeInTheRound = MadeInOrder();
        Input.script = ScriptedInput.Parse(Sweep(Time.unscaledTimeAsDouble, 14f), "sweep", out _)!;
        Frames(60 * 14);
        Input.script = null;
        var round = RoundRecorder.current!;
        Assert.True(round.clocks!.Value.frameCount > 100, "the round began after the menu");
        Assert.True(RoundReplays.WatchAgain());
        var session = ReplaySession.active!;
        session.RunFrame(); // as far as the round had come when its scene was looked at
        Assert.Equal(madeInTheRound, MadeInOrder());
        session.Finish();
        Assert.False(session.drifted, $"drifted at {session.driftTime:0.00} s by {DriftCheck.Describe(session.driftGap)}");
        Assert.Equal(round.CheckpointCount, session.checkpointsMatched);
        // and the run's report says so
        var ended = Assert.Single(RunEvents.OfType("replayEnded"));
        Assert.Equal((round.CheckpointCount.ToString(System.Globalization.CultureInfo.InvariantCulture), "false"), (ended["matched"], ended["drifted"]));
    }

    /// <summary>
    /// A round begun as its run began (the run's first scene, which makes the kept services itself) is shown again exactly,
    /// and again when the replay goes back to its start part-way, as a clip made inside the replay does.
    /// </summary>
    [Trait("Speed", "Slow")]
    [Fact]
    public void A_round_begun_as_the_run_began_replays_exactly_and_again_from_a_restart_part_way()
    {
        GameContent.RegisterAll();
        SceneManager.LoadScene(Level21.SceneName);
        Input.script = ScriptedInput.Parse(Sweep(Time.unscaledTimeAsDouble, 14f), "sweep", out _)!;
        Frames(60 * 14);
        Input.script = null;
        var round = RoundRecorder.current!;
        Assert.Equal(0, round.clocks!.Value.frameCount);
        Assert.True(RoundReplays.WatchAgain());
        var session = ReplaySession.active!;
        for (int i = 0; i < 60 * 10; i++) session.RunFrame();
        Assert.False(session.drifted, $"drifted at {session.driftTime:0.00} s by {DriftCheck.Describe(session.driftGap)}");
        Assert.Equal(10, session.checkpointsMatched);
        session.Restart();
        Assert.Equal(0, session.frame);
        session.Finish();
        Assert.False(session.drifted, $"after the restart, drifted at {session.driftTime:0.00} s by {DriftCheck.Describe(session.driftGap)}");
        Assert.Equal(round.CheckpointCount, session.checkpointsMatched);
    }

    /// <summary>Hands that hold one key down, as a playtest bot's hands are read.</summary>
    sealed class HeldKey : IInputSource
    {
        public void Sample(InputState state) => state.SetKey(KeyCode.F, true);
    }

    [Fact]
    public void Hands_read_beside_the_player_s_are_not_read_again_on_top_of_what_a_replay_recorded()
    {
        PlayARetriedRound(3f);
        var hands = new HeldKey();
        Input.AddSource(hands);
        try
        {
            Assert.True(RoundReplays.WatchAgain());
            var session = ReplaySession.active!;
            session.RunFrame();
            session.RunFrame();
            Assert.False(Input.GetKey(KeyCode.F));
            session.Finish();
            Frames(2);
            Assert.True(Input.GetKey(KeyCode.F));
        }
        finally { Input.RemoveSource(hands); }
    }

    [Fact]
    public void Headless_a_scripted_player_goes_back_from_a_replay_by_its_keys_and_its_later_clicks_reach_the_game()
    {
        PlayARetriedRound(6f);
        double now = Time.unscaledTimeAsDouble;
        // the player's own script: Escape a second into the replay, then the pause button once the game is back
        var hands = ScriptedInput.Parse($$"""
            [{"t": {{now + 1.0:R}}, "key": "Escape", "down": true}, {"t": {{now + 1.1:R}}, "key": "Escape", "down": false},
             {"t": {{now + 2.0:R}}, "click": "PauseButton"}]
            """, "hands", out var error)!;
        Assert.Null(error);
        Input.script = hands;
        Assert.True(RoundReplays.WatchAgain());
        var session = ReplaySession.active!;
        int loops = 0;
        while (!session.ended && loops < 600) { session.HeadlessFrame(Dt); loops++; }
        Assert.True(session.ended, "the replay never ended");
        Assert.InRange(loops, 55, 80); // back after the second's press, not after the whole round
        Assert.False(session.drifted);
        Assert.Same(hands, Input.script);
        // the script goes on from where it stood: a second later its click presses the game's own button
        Frames(75);
        Assert.True(GamePlayManager.Instance.gamePaused);
        Assert.Empty(RunEvents.OfType("clickRefused"));
    }

    [Fact]
    public void The_controls_answer_keys_clicks_drags_and_the_wheel_with_the_player_s_own_input()
    {
        PlayARetriedRound(6f);
        RoundReplays.WatchAgain();
        var session = ReplaySession.active!;
        var c = session.controls;
        var hands = new InputState();
        void Frame(Action<InputState>? set = null)
        {
            hands.Clear();
            set?.Invoke(hands);
            c.Update(hands, Dt);
        }
        Vector2 Middle(ReplayControls.Control k) { var r = ReplayControls.RectOf(k); return new Vector2(r.X + r.Z / 2, r.Y + r.W / 2); }

        Frame(h => h.keys[(int)KeyCode.Alpha2] = true);
        Assert.Equal(0.5f, session.clock.speed);
        Frame();
        Frame(h => h.keys[(int)KeyCode.Alpha4] = true);
        Assert.Equal(0.25f, session.clock.speed);
        // a click is a press and a release on the same button; a release elsewhere does nothing
        var play = Middle(ReplayControls.Control.PlayPause);
        Frame(h => { h.pointer = play; h.pointerSet = true; h.mouseButtons[0] = true; });
        Assert.False(session.clock.paused);
        Frame(h => { h.pointer = play; h.pointerSet = true; });
        Assert.True(session.clock.paused);
        Frame(h => { h.pointer = play; h.pointerSet = true; h.mouseButtons[0] = true; });
        Frame(h => { h.pointer = Middle(ReplayControls.Control.Skip); h.pointerSet = true; });
        Assert.True(session.clock.paused);
        // a drag on the picture takes the camera over and turns it; the wheel brings it nearer
        Frame(h => { h.pointer = new Vector2(600, 200); h.pointerSet = true; h.mouseButtons[0] = true; });
        Assert.True(session.orbiting);
        float yaw = session.orbit.yaw, distance = session.orbit.distance;
        Frame(h => { h.pointer = new Vector2(700, 200); h.pointerSet = true; h.mouseButtons[0] = true; });
        Assert.Equal(yaw + 100 * OrbitCamera.DegreesPerPixel, session.orbit.yaw, 3);
        Frame(h => { h.pointer = new Vector2(700, 200); h.pointerSet = true; h.scroll = new Vector2(0, 2); });
        Assert.True(session.orbit.distance < distance);
        // C gives the view back, Escape asks to go back
        Frame(h => h.keys[(int)KeyCode.C] = true);
        Assert.False(session.orbiting);
        Frame(h => h.keys[(int)KeyCode.Escape] = true);
        Assert.True(session.leaving);
        session.Finish();
        Assert.False(session.drifted);
    }

    /// <summary>A fake window: every frame takes 1/60 s of real time.</summary>
    sealed class SteadyWindow : IWindowHost
    {
        public bool ShouldClose => false;
        public float FrameTime => Dt;
        public void SampleInput() { }
        public void Draw() { }
        public void EndOfFrame() { }
        public void Dispose() { }
    }

    [Trait("Speed", "Slow")]
    [Fact]
    public void Half_and_quarter_speed_stretch_game_time_pause_holds_it_and_a_skip_runs_five_seconds_unseen()
    {
        PlayARetriedRound(12f);
        RoundReplays.WatchAgain();
        var session = ReplaySession.active!;
        var window = new SteadyWindow();
        // one real second at each setting: the game time it shows
        foreach (var (speed, paused, expected) in new[] { (1f, false, 1.0), (0.5f, false, 0.5), (0.25f, false, 0.25), (1f, true, 0.0) })
        {
            session.SetSpeed(speed);
            session.clock.paused = paused;
            double from = Time.timeAsDouble;
            int framesFrom = session.frame;
            for (int i = 0; i < 60; i++) session.WindowFrame(window, window.FrameTime);
            Assert.Equal(expected, Time.timeAsDouble - from, 2);
            Assert.Equal((int)Math.Round(expected * 60), session.frame - framesFrom);
        }
        double at = session.elapsed;
        session.SkipForward();
        Assert.InRange(session.elapsed - at, 5.0, 5.0 + 2 * Dt);
        Assert.True(session.clock.paused, "a skip leaves the pause as it was");
        session.Finish();
        Assert.False(session.drifted);
    }

    [Trait("Speed", "Slow")]
    [Fact]
    public void Next_highlight_lands_a_second_before_each_highlight_in_turn_at_quarter_speed()
    {
        var round = PlayARetriedRound(20f);
        RoundReplays.WatchAgain();
        var session = ReplaySession.active!;
        var seen = new List<int>();
        while (session.NextHighlight())
        {
            var h = round.highlights[session.currentHighlight];
            seen.Add(session.currentHighlight);
            Assert.Equal(0.25f, session.clock.speed);
            // at most a frame past the second before it (or where the replay stood, when that was later)
            Assert.InRange(Time.timeAsDouble, h.t - ReplaySession.LeadSeconds - 1e-6, Math.Max(h.t - ReplaySession.LeadSeconds, 0) + 2 * Dt);
        }
        Assert.Equal(Enumerable.Range(0, round.highlights.Count), seen);
        session.Finish();
        Assert.False(session.drifted);
    }

    [Fact]
    public void A_recording_whose_fighters_stood_elsewhere_is_reported_as_drift_at_that_checkpoint()
    {
        var round = PlayARetriedRound(6f);
        int moved = round.CheckpointCount / 2;
        int index = 0;
        for (int i = 0; i < moved; i++) index += round.checkpointCounts[i];
        round.positions[index] += new Vector3(0f, 0f, 0.05f);
        RoundReplays.WatchAgain();
        var session = ReplaySession.active!;
        session.Finish();
        Assert.True(session.drifted);
        Assert.Equal(moved, session.checkpointsMatched);
        Assert.Equal(0.05f, session.driftGap, 3);
        Assert.Equal(round.checkpointFrames[moved] * Dt, session.driftTime, 1);
        Assert.Contains(Log.Entries, e => e.Text.StartsWith("Replay drifted from the round at", StringComparison.Ordinal));
    }

    /// <summary>Leaves the player's fighter a few hit points in its round's first frames, in the round and in its replay alike.</summary>
    sealed class Weakened : Component
    {
        bool done;
        public override void Update()
        {
            if (done || PlayerManager.Instance.currentPlayer?.GetComponent<CharacterHealth>() is not { } h) return;
            h.currentHP.Value = 2f;
            done = true;
        }
    }

    static bool Shown(string name) => SceneObject.Find(name) is { activeInHierarchy: true };

    static string WithoutPacingClock(string progress)
    {
        var node = System.Text.Json.Nodes.JsonNode.Parse(progress)!.AsObject();
        node[RoundReplays.AdsPacingKey]!.AsObject().Remove("timeElapsedTime");
        return node.ToJsonString();
    }

    [Trait("Speed", "Slow")]
    [Fact]
    public void Watch_again_on_the_round_over_screen_shows_the_round_and_back_leaves_the_round_over_screen_as_it_was()
    {
        GameContent.RegisterAll();
        Action<Scene, LoadSceneMode> weaken = (_, _) => new SceneObject("Weakened").AddComponent<Weakened>();
        SceneManager.sceneLoaded += weaken;
        try
        {
            SceneManager.LoadScene(Level21.SceneName);
            Frames(60);
            SceneManager.LoadScene(Level21.SceneName); // a retry: this round is the one shown again
            Input.script = ScriptedInput.Parse(Sweep(Time.unscaledTimeAsDouble, 60), "sweep", out _);
            for (int i = 0; i < 60 * 60 && !Shown("ContinueOffer"); i++) Engine.Frame(Dt);
            Assert.True(Shown("ContinueOffer"), "the weakened fighter never went down");
            double now = Time.unscaledTimeAsDouble;
            Input.script = ScriptedInput.Parse($$"""[{"t": {{now + 0.5:R}}, "click": "NoThanksButton"}]""", "clicks", out _);
            int f = 0;
            for (; f < 60 && !Shown("RoundOver"); f++) Engine.Frame(Dt);
            Assert.True(Shown("RoundOver"));
            double overAt = Time.timeAsDouble;
            Frames(60 - f);
            // the recording ended with the frame the round-over screen came in, not on the screen's seconds since
            Assert.Null(RoundRecorder.current);
            Assert.Equal(overAt, RoundRecorder.last!.endGameTime);
            string before = ReplayHooks.saveProgress!()!;
            Assert.True(SceneObject.Find(Level21Flow.WatchAgainName)!.GetComponent<Button>()!.interactable);
            EventSystem.PressByName(Level21Flow.WatchAgainName, out _);
            Frames(40);
            var session = ReplaySession.active;
            Assert.NotNull(session);
            Assert.False(Shown("RoundOver"), "the replay starts at the round's beginning");
            session!.Back();
            session.Finish();
            Assert.False(session.drifted, $"drifted at {session.driftTime:0.00} s by {session.driftGap} m");
            Assert.True(session.checkpointsMatched > 5);
            Assert.True(Shown("RoundOver"), "back is the round-over screen");
            // the progress as the round left it, and the videos' pacing counting one round over, not two
            // (its clock of seconds since the last video runs on between the two readings)
            Assert.Equal(WithoutPacingClock(before), WithoutPacingClock(ReplayHooks.saveProgress!()!));
            Assert.Contains(session.recording.highlights, h => h.death);
            // the game is the player's again, with no replay pending
            Frames(5);
            Assert.Null(ReplaySession.active);
        }
        finally { SceneManager.sceneLoaded -= weaken; }
    }
}
