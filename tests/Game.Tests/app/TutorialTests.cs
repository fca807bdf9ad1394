namespace Tumbleyard.Game.Tests.App;

using Tumbleyard.Game.App;
using Tumbleyard.Game.Camera;
using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Content;
using Tumbleyard.Game.Match;
using Tumbleyard.Game.Tests.Content;
using Tumbleyard.Platform.Animation;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Input;
using Tumbleyard.Platform.Physics;
using Tumbleyard.Platform.Rendering;
using Tumbleyard.Platform.UI;
using static Tumbleyard.Game.App.TutorialManager;

/// <summary>The first match's tutorial in the gameplay scene on a fresh data folder, driven by the simulated pointer.</summary>
public sealed class TutorialTests : TempDataFolderTest
{
    TutorialManager tutorial = null!;

    /// <summary>Starts a match with the tutorial setting as given (a fresh data folder has it on) and runs its first frame.</summary>
    TutorialManager Match(bool? tutorialOn = null)
    {
        Physics.deterministic = true;
        GameContent.RegisterAll();
        var progress = Launch();
        if (tutorialOn is { } on) progress.showTutorialOnStart.value = on;
        SceneManager.LoadScene(Level21.SceneName);
        tutorial = EngineObject.FindFirstObjectByType<TutorialManager>()!;
        Frames(1);
        return tutorial;
    }

    static SceneObject Ui(string name) => SceneObject.Find(name)!;

    /// <summary>The words floating in the world over the lesson now.</summary>
    static List<string> Floating() => EngineObject.FindObjectsByType<Text3D>().Where(x => x.isActiveAndEnabled && x.text.Length > 0).Select(x => x.text).ToList();
    static bool Shown(string name) => SceneObject.Find(name) is { activeInHierarchy: true };

    /// <summary>The pointer over the practice target's board, once the camera has eased in from its opening view of the yard.</summary>
    static void AimAtTarget()
    {
        var rig = EngineObject.FindFirstObjectByType<FightCamera>()!;
        for (int i = 0; i < 300 && (MathF.Abs(rig.distance - rig.goalDistance) > 0.01f || MathF.Abs(rig.currentPitch - rig.pitch) > 0.1f); i++) Frames(1);
        PlaygroundFixture.PointAt(LevelProps.TargetPosition + new Vector3(0f, Props.TargetBoardHeight, 0f));
    }

    static void Hold(int frames)
    {
        Input.simulation.SetMouseButton(0, true);
        Frames(frames);
    }

    static void Release()
    {
        Input.simulation.SetMouseButton(0, false);
        Frames(1);
    }

    [Fact]
    public void A_first_match_teaches_hold_then_release_on_the_practice_target_and_the_answer_no_saves_the_tutorial_off()
    {
        var t = Match();
        Assert.True(t.showTutorialOnStart!.value, "a fresh data folder starts with the tutorial on");
        Assert.Equal(FSMState.ShowTutorial_1, t.curState);
        var board = t.currentTutorialObject!.GetComponent<OnJointBreakScript>()!;
        Assert.Equal("targetBoard", board.name);
        Assert.True(Shown(LevelTutorial.SkipName));
        Frames(30);
        Assert.True(SceneObject.Find(LevelTutorial.PointerName)!.GetComponent<TutorialPointer>()!.Showing);
        AimAtTarget();

        // 0.15 s of holding is a tap: no step forward
        Hold(9);
        Release();
        Frames(10);
        Assert.Equal(FSMState.ShowTutorial_1, t.curState);
        Assert.False(t.attack);

        // 0.25 s moves on while the button is still down; letting go strikes the target and opens the dialogue
        Hold(15);
        Assert.Equal(FSMState.ShowTutorial_2, t.curState);
        Assert.Equal(TutorialManager.DesktopReleaseStatus, LevelTutorial.Status.value);
        Hold(21);                                 // a fuller charge reaches the target
        Assert.Equal(FSMState.ShowTutorial_2, t.curState);
        // one instruction at a time: the release step's words float, the hold step's are gone
        Assert.Equal([TutorialManager.DesktopReleaseGuide], Floating());
        Release();
        Assert.Equal(FSMState.ShowTutorialContinueMessage, t.curState);
        Frames(1);
        Assert.True(Shown(LevelTutorial.DialogueName));
        Frames(20);
        Assert.Empty(Floating());
        Assert.False(Shown(LevelTutorial.SkipName));
        var info = Ui(LevelTutorial.InfoName).GetComponent<Animator>()!;
        Assert.True(info.GetBool(PulseMotion.HighlightParameter));
        // each strike is a punch or a kick drawn at random, and a punch falls short of the board: more, while the dialogue waits
        for (int k = 0; k < 8 && !board.jointBroken; k++)
        {
            AimAtTarget();
            Hold(21);
            Release();
            Frames(30);
        }
        Assert.Equal(FSMState.ShowTutorialContinueMessage, t.curState);
        Assert.True(board.jointBroken, "the strikes landed on the practice target");
        Assert.All(board.transform.root.GetComponentsInChildren<ConfigurableJoint>(), j => Assert.True(EngineObject.Alive(j)));

        var saved = File.Exists(FileOf("ShowTutorialOnStart")) ? File.ReadAllBytes(FileOf("ShowTutorialOnStart")) : [];
        Ui(LevelTutorial.NoName).GetComponent<Button>()!.onClick.Invoke();
        Assert.False(Shown(LevelTutorial.DialogueName));
        Frames(1);
        Assert.Equal(FSMState.TutorialSuccess, t.curState);
        Assert.False(info.GetBool(PulseMotion.HighlightParameter));
        Frames(1);
        Assert.Equal(FSMState.DoNothing, t.curState);
        Assert.True(LevelTutorial.Success.value);
        Assert.NotEqual(saved, File.ReadAllBytes(FileOf("ShowTutorialOnStart")));

        // the next launch starts with a random tip
        var again = Match();
        Assert.False(again.showTutorialOnStart!.value);
        Assert.Equal(FSMState.TutorialSuccess, again.curState);
    }

    [Fact]
    public void The_lesson_speaks_of_a_mouse_and_a_practice_swing_draws_no_scorn()
    {
        var t = Match();
        Frames(150);
        Assert.Equal(FSMState.ShowTutorial_1, t.curState);
        Assert.Equal(TutorialManager.DesktopHoldStatus, LevelTutorial.Status.value);
        Assert.DoesNotContain("Tap", LevelTutorial.Status.value);
        // practice swings at nothing are misses, twice over: no word during the lesson
        MatchAssets.Status.value = "";
        for (int k = 0; k < 2; k++) { Hold(6); Release(); Frames(40); }
        Assert.Equal("", MatchAssets.Status.value);
    }

    [Fact]
    public void An_unanswered_dialogue_closes_by_itself_and_keeps_the_setting()
    {
        var t = Match();
        t.curState = FSMState.ShowTutorialContinueMessage;
        Frames(2);
        Assert.True(Shown(LevelTutorial.DialogueName));
        Frames((int)(LevelTutorial.DialogueSeconds * 60f) + 5);
        Assert.False(Shown(LevelTutorial.DialogueName));
        Assert.Equal(FSMState.DoNothing, t.curState);
        Assert.True(t.showTutorialOnStart!.value);
    }

    /// <summary>The three ways a lesson ends: the dialogue's "No", the dialogue left to close by itself, the skip button.</summary>
    [Theory]
    [InlineData("answer")]
    [InlineData("timeout")]
    [InlineData("skip")]
    public void The_round_waits_for_the_lesson_and_begins_when_it_ends(string end)
    {
        var t = Match();
        var tm = EnemySpawner.Instance;
        // long past the first enemy's delay (a second), nothing comes while the lesson teaches
        Frames(60 * 4);
        Assert.Equal(FSMState.ShowTutorial_1, t.curState);
        Assert.Empty(EnemyFighters.EnemySet.Items);
        Assert.Equal(0, tm.enemiesSpawned);
        var ramp = EngineObject.FindFirstObjectByType<DifficultyController>()!;
        Assert.Equal(0f, ramp.difficultyCounter);
        if (end == "skip") Ui(LevelTutorial.SkipName).GetComponent<Button>()!.onClick.Invoke();
        else
        {
            // the strike is taught above: here the lesson stands at its dialogue
            t.curState = FSMState.ShowTutorialContinueMessage;
            Frames(2);
            Assert.True(Shown(LevelTutorial.DialogueName));
            if (end == "answer") Ui(LevelTutorial.NoName).GetComponent<Button>()!.onClick.Invoke();
            else
            {
                // the dialogue never sits over a fight: the round is still held while it waits
                Frames((int)(LevelTutorial.DialogueSeconds * 60f) - 10);
                Assert.True(Shown(LevelTutorial.DialogueName));
                Assert.Equal(0, tm.enemiesSpawned);
                Frames(15);
                Assert.False(Shown(LevelTutorial.DialogueName));
            }
        }
        int ended = Time.frameCount;
        for (int i = 0; i < 60 * 3 && tm.enemiesSpawned == 0; i++) Frames(1);
        Assert.Equal(FSMState.DoNothing, t.curState);
        Assert.True(tm.enemiesSpawned > 0, "no enemy came in 3 s after the lesson");
        Assert.True(ramp.difficultyCounter > 0f, "the difficulty ramp stood still after the lesson");
        Assert.False(Shown(LevelTutorial.DialogueName));
        Assert.InRange(Time.frameCount - ended, 2, 60 * 3);
    }

    [Fact]
    public void A_dialogue_opened_again_mid_fight_gives_way_to_the_continue_offer_when_the_player_goes_down()
    {
        var t = Match(tutorialOn: false);
        Frames(10);
        Ui(LevelTutorial.InfoName).GetComponent<Button>()!.onClick.Invoke();
        Frames(1);
        Assert.True(Shown(LevelTutorial.DialogueName));
        SceneObject.FindWithTag(PlayerFighter.Tag)!.GetComponent<CharacterHealth>()!.applyDamage(1e6f);
        Frames(3);
        Assert.True(Shown("ContinueOffer"));
        Assert.False(Shown(LevelTutorial.DialogueName));
        Assert.Equal(FSMState.DoNothing, t.curState);
    }

    [Fact]
    public void With_the_tutorial_off_one_tip_shows_0_2_s_after_the_start_for_5_s_and_success_comes_in_the_second_frame()
    {
        int successFrame = -1;
        GameContent.RegisterAll();
        var t = Match(tutorialOn: false);
        t.OnTutorialSuccess.Add(() => successFrame = Time.frameCount, "note");
        int start = Time.frameCount;
        Assert.Equal(FSMState.TutorialSuccess, t.curState);
        Assert.False(EnemySpawner.Instance.frozen, "the round waited for a lesson that is off");
        Frames(1);
        Assert.Equal(FSMState.DoNothing, t.curState);
        Assert.True(LevelTutorial.Success.value);
        Assert.False(Shown(LevelTutorial.BannerName));
        Frames(11);                               // 0.2 s after the start
        Assert.True(Shown(LevelTutorial.BannerName));
        Assert.InRange(t.LastTip, 0, 10);
        Assert.Equal(t.randomTips[t.LastTip], LevelTutorial.Status.value);
        Frames(60 * 5 - 2);
        Assert.True(Shown(LevelTutorial.BannerName));
        Frames(4);
        Assert.False(Shown(LevelTutorial.BannerName));
        Assert.Equal(FSMState.DoNothing, t.curState);
        Assert.Equal(start + 1, successFrame);
    }

    [Fact]
    public void Idling_over_2_s_in_the_hold_step_raises_the_banner_reminder_once()
    {
        var t = Match();
        int shown = 0;
        t.OnShowTutorialStatus.Add(() => shown++, "count");
        Frames(60 * 2 - 10);
        Assert.Equal(0, shown);
        Frames(20);
        Assert.Equal(1, shown);
        Assert.True(Shown(LevelTutorial.BannerName));
        Assert.Equal(TutorialManager.DesktopHoldStatus, LevelTutorial.Status.value);
        Frames(60 * 5);
        Assert.Equal(1, shown);
    }

    [Fact]
    public void Skip_ends_the_lesson_with_a_tip_unless_the_hold_counts_in_the_same_frame()
    {
        var t = Match();
        Ui(LevelTutorial.SkipName).GetComponent<Button>()!.onClick.Invoke();
        Assert.False(Shown(LevelTutorial.SkipName));
        Frames(1);
        Assert.Equal(FSMState.TutorialSuccess, t.curState);
        Frames(20);
        Assert.Equal(FSMState.DoNothing, t.curState);
        Assert.InRange(t.LastTip, 0, 10);

        // a hold that passes 0.2 s in the frame the skip is read moves on to the release step instead
        var u = Match();
        Hold(10);                                 // 0.15 s
        u.SetSkipTutorial(true);
        Engine.Frame(0.1f);                       // 0.25 s: the hold counts in the frame that reads the skip
        Assert.Equal(FSMState.ShowTutorial_2, u.curState);
        Frames(1);
        Assert.Equal(FSMState.TutorialSuccess, u.curState);   // the skip is still set for the next step
    }

    [Fact]
    public void With_every_target_broken_the_lesson_waits_in_its_first_state_and_skip_does_not_leave_it()
    {
        Physics.deterministic = true;
        GameContent.RegisterAll();
        Launch();
        SceneManager.LoadScene(Level21.SceneName);
        foreach (var p in EngineObject.FindObjectsByType<OnJointBreakScript>()) p.jointBroken = true;
        var t = EngineObject.FindFirstObjectByType<TutorialManager>()!;
        int skipShown = 0;
        t.OnShowSkipTutorial.Add(() => skipShown++, "count");
        Frames(10);
        t.SetSkipTutorial(true);
        Frames(10);
        Assert.Equal(FSMState.None, t.curState);
        Assert.Equal(20, skipShown);
    }
}
