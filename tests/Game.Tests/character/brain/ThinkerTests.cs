/*
 * Checks how the thinker schedules a character's actions and guards its combat state: order of
 * calls, freezing, the hurt window, the stop flags, membership of the character set and a failing
 * action. Most tests build a bare character with Make, run frames by hand, and then look at the
 * thinker's fields or at what the recording actions wrote. Recorders given the same list
 * interleave their entries, which is how order across actions becomes visible. Some tests log
 * errors, so the log is cleared after each one.
 */
namespace Tumbleyard.Game.Tests.Character.Brain;

using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Combat;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Input;

/// <summary>Writes down when the thinker calls it.</summary>
sealed class RecordingAction : CharacterAction
{
    /// <summary>
    /// Can be shared between several recorders, whose tags then tell the entries apart.
    /// </summary>
    public readonly List<string> calls;
    public string tag = "";

    public RecordingAction() : this(new List<string>()) { }
    public RecordingAction(List<string> calls) { this.calls = calls; }

    public override void OnInitialize(CharacterThinker c) => calls.Add($"{tag}init");
    /// <summary>
    /// The number lets a test match an entry to its frame. After a reset the first frame is 1,
    /// while the first physics step is 0.
    /// </summary>
    public override void OnUpdate(CharacterThinker c) => calls.Add($"{tag}update{Time.frameCount}");
    public override void OnFixedUpdate(CharacterThinker c) => calls.Add($"{tag}fixed{Time.fixedStepCount}");
}

public class ThinkerTests : IDisposable
{
    readonly List<string> calls = new();
    readonly CharacterRuntimeSet set = DataAsset.Create<CharacterRuntimeSet>("Characters");

    public ThinkerTests()
    {
        // Field initialisers run before the constructor body, so the character set already exists
        // when the engine is reset.
        Engine.Reset();
        Log.Echo = false;
    }

    // the errors these tests provoke on purpose are not left for later tests to count
    public void Dispose() => Log.Clear();

    CharacterThinker Make(bool player = false, params CharacterAction[] actions)
    {
        var so = new SceneObject("Fighter");
        so.AddComponent<CharacterInput>();
        // The set, the player flag and the actions are filled in before the component is attached,
        // so whatever attaching starts already finds them.
        var t = new CharacterThinker { RuntimeSet = set, amIMainPlayer = player };
        t.actions.AddRange(actions);
        so.AddComponent(t);
        return t;
    }

    static void Frame() => Engine.Frame(1f / 60f);

    [Fact]
    public void Actions_initialise_once_then_run_in_list_order_every_frame_and_every_physics_step()
    {
        var a = new RecordingAction(calls) { tag = "a." };
        var b = new RecordingAction(calls) { tag = "b." };
        var t = Make(false, a, b);
        for (int i = 0; i < 3; i++) Frame();

        Assert.Equal(["a.init", "b.init"], calls.Take(2));
        // 1/60 s frames at a 0.01 s step: one or two steps a frame, each step before the frame's update
        var expected = new List<string> { "a.init", "b.init" };
        // Rebuilds the expected schedule by hand. Frame 1 has 0.0167 s and takes one step, frame 2
        // has 0.0233 s and takes two, and frame 3 has 0.02 s and takes two: steps 0 to 4 in all.
        // The 1e-7 allowance keeps the last step of frame 3 from being lost to rounding.
        int step = 0;
        double acc = 0;
        for (int f = 1; f <= 3; f++)
        {
            acc += 1.0 / 60.0;
            while (acc >= 0.01 - 1e-7) { acc -= 0.01; expected.Add($"a.fixed{step}"); expected.Add($"b.fixed{step}"); step++; }
            expected.Add($"a.update{f}");
            expected.Add($"b.update{f}");
        }
        Assert.Equal(expected, calls);

        // a pooled character switched off and on again is not initialised a second time
        t.sceneObject.SetActive(false);
        t.sceneObject.SetActive(true);
        Frame();
        Assert.Equal(2, calls.Count(c => c.EndsWith("init")));
    }

    /// <summary>Notes, in each frame, whether the character's input shows the left punch going down.</summary>
    sealed class PressProbe : CharacterAction
    {
        public readonly List<bool> pressed = new();
        public override void OnUpdate(CharacterThinker c) => pressed.Add(c.input!.PressLeftPunch());
        public override void OnFixedUpdate(CharacterThinker c) { }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // the fighter template adds the thinker first
    public void The_actions_see_a_press_in_the_frame_it_happens_whichever_component_updates_first(bool inputFirst)
    {
        var so = new SceneObject("Fighter");
        var probe = DataAsset.Create<PressProbe>();
        if (inputFirst) so.AddComponent<CharacterInput>();
        var t = new CharacterThinker();
        t.actions.Add(probe);
        so.AddComponent(t);
        if (!inputFirst) so.AddComponent<CharacterInput>();
        // Assigned only now because, in the case where the thinker is attached first, the input
        // does not exist any earlier.
        t.input = so.GetComponent<CharacterInput>();
        Frame();
        Input.simulation.SetMouseButton(0, true);
        Frame();
        Frame();
        // The button goes down before the second frame. A thinker that ran its actions ahead of
        // the input's reading would see the press one frame late, as false, false, true.
        Assert.Equal([false, true, false], probe.pressed);
        Assert.True(t.input!.leftPunch);
    }

    [Fact]
    public void A_frozen_character_runs_no_action_keeps_its_damage_queued_and_applies_it_after_thawing()
    {
        var a = new RecordingAction(calls);
        var t = Make(false, a);
        Frame();
        t.SetFrozen(true);
        // Cleared after freezing, so anything in the list later was called while frozen.
        calls.Clear();
        t.hurt = true;
        for (int i = 0; i < 10; i++) Frame();
        Assert.Empty(calls);
        Assert.True(t.hurt);
        Assert.True(t.canBeHurt);
        // the end-of-frame flag is left alone while frozen
        t.canDamage = true;
        Frame();
        Assert.True(t.canDamage);

        t.SetFrozen(false);
        // One frame is enough to see both kinds of call, because 1/60 s is longer than the 0.01 s
        // physics step. The same frame takes the queued hit, which closes canBeHurt, and drops
        // canDamage.
        Frame();
        Assert.False(t.hurt);
        Assert.False(t.canBeHurt);
        Assert.False(t.canDamage);
        Assert.Contains(calls, c => c.StartsWith("update"));
        Assert.Contains(calls, c => c.StartsWith("fixed"));
    }

    [Fact]
    public void The_hurt_window_starts_on_the_frame_after_a_hit_and_lasts_its_length_in_game_time()
    {
        var t = Make(false);
        Frame();
        t.hurt = true;
        Frame();
        // Read after the frame that took the hit, so this is the time from which the window's 0.2
        // s are counted.
        float opened = Time.time;
        Assert.False(t.canBeHurt);
        Assert.False(t.hurt);
        Assert.Equal(opened + 0.2f, t.nextHurtTime, 4);

        // a second hit inside the window is consumed without restarting it
        t.hurt = true;
        Frame();
        Assert.True(t.hurt);
        // The window must still close 0.2 s after the first hit, which is 12 frames, one of them
        // already spent above. The 1e-4 margin ends the loop on the closing frame even if the
        // summed time falls a hair short.
        while (Time.time < opened + 0.2f - 1e-4f)
        {
            Assert.False(t.canBeHurt);
            Frame();
        }
        Assert.True(t.canBeHurt);
    }

    [Fact]
    public void Stop_looking_skips_only_the_pointer_aim_and_stop_attacking_only_the_attack_input_frame_step()
    {
        var aim = DataAsset.Create<PlayerCharacterSetTargetInput>();
        // Sets every bit of the mask, so no layer is left out.
        aim.layer = ~0;
        var attackIn = DataAsset.Create<PlayerCharacterAttackInput>();
        var other = new RecordingAction(calls);
        var t = Make(true, attackIn, aim, other);
        t.attacks.Add(DataAsset.Create<AttackData>());
        t.stopAttacking = true;
        t.stopLooking = true;
        Input.simulation.SetMouseButton(0, true);
        for (int i = 0; i < 5; i++) Frame();
        Assert.False(t.windUp);
        Assert.Equal(0f, t.attackButtonClickTimer);
        Assert.Contains("update5", calls);

        // The button has been down since before the first frame, so the wind-up starts from the
        // hold alone, with no new press needed.
        t.stopAttacking = false;
        Frame();
        Assert.True(t.windUp);
        Assert.True(t.attackButtonClickTimer > 0f);
    }

    [Fact]
    public void Freezing_clears_the_attack_phase_but_keeps_the_power_level_and_the_chosen_attack()
    {
        var t = Make(true);
        Frame();
        // The two similar fields behave differently: attackPower is the charge and goes back to 0,
        // while attackPow keeps its 7. No frame runs between the freeze and the checks, so
        // SetFrozen itself does the clearing.
        var chosen = DataAsset.Create<AttackData>();
        t.currentAttack = chosen;
        t.attackPow = 7;
        (t.windUp, t.attack, t.simplewind, t.simpleattack) = (true, true, true, true);
        (t.attackButtonClickTimer, t.attackPower, t.attackTimer, t.windTimer) = (1f, 2000f, 0.1f, 0.3f);
        t.SetFrozen(true);
        Assert.True(t.frozen);
        Assert.False(t.windUp || t.attack || t.simplewind || t.simpleattack);
        Assert.Equal((0f, 0f, 0f, 0f), (t.attackButtonClickTimer, t.attackPower, t.attackTimer, t.windTimer));
        Assert.Same(chosen, t.currentAttack);
        Assert.Equal(7, t.attackPow);
    }

    [Fact]
    public void The_player_stays_in_the_character_set_while_disabled_and_an_enemy_leaves_it()
    {
        var player = Make(true);
        var enemy = Make(false);
        Frame();
        Assert.Equal(2, set.Items.Count);
        // Switching the component off or on changes the set at once, without a frame. The player
        // never left it, so enabling it again must not add a second entry.
        player.enabled = false;
        enemy.enabled = false;
        Assert.Equal([player], set.Items);
        player.enabled = true;
        enemy.enabled = true;
        Assert.Equal(2, set.Items.Count);
        Assert.Single(set.Items, x => x == player);
        // re-enabling clears the attack phase
        enemy.attack = true;
        enemy.attackTimer = 0.1f;
        enemy.enabled = false;
        enemy.enabled = true;
        Assert.False(enemy.attack);
        Assert.Equal(0f, enemy.attackTimer);
    }

    [Fact]
    public void A_failing_action_is_reported_once_and_the_actions_after_it_still_run()
    {
        var broken = DataAsset.Create<PlayerCharacterMoveActionOutput>(); // no hip part configured
        var after = new RecordingAction(calls);
        Make(false, broken, after);
        // Ten frames contain at least ten physics steps, yet the log must hold a single error that
        // names the broken action.
        for (int i = 0; i < 10; i++) Frame();
        Assert.Equal(1, Log.Entries.Count(e => e.Level == LogLevel.Error && e.Text.Contains("PlayerCharacterMoveActionOutput")));
        Assert.Contains(calls, c => c.StartsWith("fixed"));
    }
}
