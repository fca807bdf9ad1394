/*
 * Drives CharacterInput through the simulated keyboard and pointer, and checks what its press,
 * hold, release and jump queries answer. Each test sets keys, buttons or the pointer on
 * Input.simulation, runs a frame, and only then asks. Press and release answers last a single
 * frame, so the number of frames run between a change and a query matters. xUnit builds a new
 * instance for each test case, so the constructor gives each one a reset engine and a new player.
 */
namespace Tumbleyard.Game.Tests.Character.Brain;

using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Content;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Input;

public class InputTests
{
    readonly CharacterInput input;

    public InputTests()
    {
        Engine.Reset();
        KeyBindings.Install();
        Log.Echo = false;
        input = new SceneObject("Player").AddComponent<CharacterInput>();
    }

    static void Frame() => Engine.Frame(1f / 60f);

    [Fact]
    public void Pointer_button_0_presses_holds_and_releases_both_left_punch_and_left_kick()
    {
        var sim = Input.simulation;
        sim.SetMouseButton(0, true);
        var pressed = new List<bool>();
        // The button stays down for all four frames: the press shows only in the first, the hold
        // in every one, and no release is seen while it is down.
        for (int i = 0; i < 4; i++)
        {
            Frame();
            pressed.Add(input.PressLeftPunch());
            Assert.True(input.leftPunch);
            Assert.True(input.HoldLeftKick());
            Assert.False(input.ReleaseLeftPunch());
            Assert.False(input.rightPunch || input.rightKick);
        }
        Assert.Equal([true, false, false, false], pressed);
        Assert.True(input.PressLeftKick() == false);

        sim.SetMouseButton(0, false);
        Frame();
        Assert.True(input.ReleaseLeftPunch());
        Assert.True(input.ReleaseLeftKick());
        Assert.False(input.leftPunch);
        // The release is over one frame later, just as the press was.
        Frame();
        Assert.False(input.ReleaseLeftPunch());

        sim.SetMouseButton(1, true);
        Frame();
        Assert.True(input.PressRightPunch() && input.PressRightKick());
        Assert.False(input.leftPunch);
    }

    /// <summary>
    /// Opposite keys held together cancel to neither, while keys at right angles both count: W with
    /// S gives nothing, W with D gives up and right. The up arrow alone gives nothing because it
    /// belongs to the layout of controller 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { KeyCode.W }, true, false, false, false)]
    [InlineData(new[] { KeyCode.W, KeyCode.S }, false, false, false, false)]
    [InlineData(new[] { KeyCode.A, KeyCode.D }, false, false, false, false)]
    [InlineData(new[] { KeyCode.W, KeyCode.D }, true, false, false, true)]
    [InlineData(new[] { KeyCode.S, KeyCode.A }, false, true, true, false)]
    [InlineData(new[] { KeyCode.UpArrow }, false, false, false, false)]
    public void Opposite_directions_cancel_in_the_hold_queries(KeyCode[] keys, bool up, bool down, bool left, bool right)
    {
        foreach (var k in keys) Input.simulation.SetKey(k, true);
        Frame();
        Assert.Equal((up, down, left, right), (input.HoldUp(), input.HoldDown(), input.HoldLeft(), input.HoldRight()));
    }

    [Fact]
    public void Controller_1_reads_the_second_layout_and_ignores_the_pointer_and_jump()
    {
        input.controllerID = 1;
        var sim = Input.simulation;
        sim.SetKey(KeyCode.UpArrow, true);
        sim.SetKey(KeyCode.Comma, true);
        sim.SetKey(KeyCode.W, true);
        sim.SetKey(KeyCode.Space, true);
        sim.SetMouseButton(0, true);
        Frame();
        Assert.True(input.HoldUp());
        Assert.True(input.PressFire());
        Assert.False(input.Jump());
        Assert.False(input.leftPunch || input.leftKick);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(99)]
    public void Other_controller_numbers_give_no_input(int id)
    {
        // Keys from both layouts and the pointer button are down together, so a number that fell
        // back to either layout would show here.
        input.controllerID = id;
        var sim = Input.simulation;
        sim.SetKey(KeyCode.W, true);
        sim.SetKey(KeyCode.UpArrow, true);
        sim.SetKey(KeyCode.Q, true);
        sim.SetMouseButton(0, true);
        Frame();
        Assert.False(input.HoldUp() || input.HoldFire() || input.leftPunch || input.Jump());
    }

    [Fact]
    public void Jump_is_a_press_of_space_or_a_fast_upward_pointer_motion()
    {
        var sim = Input.simulation;
        sim.SetKey(KeyCode.Space, true);
        Frame();
        Assert.True(input.Jump());
        Frame();
        Assert.False(input.Jump());
        sim.SetKey(KeyCode.Space, false);

        sim.SetPointer(new Vector2(400, 300));
        // The first frame takes in the pointer's move to its starting place, and the second has no
        // motion, so the checks below measure only the steps that follow.
        Frame();
        Frame();
        Assert.False(input.Jump());
        sim.SetPointer(new Vector2(400, 298)); // 2 px up: Mouse Y 0.2
        Frame();
        Assert.False(input.Jump());
        sim.SetPointer(new Vector2(400, 280)); // 18 px up: past 0.5
        Frame();
        Assert.True(input.Jump());
        // At the 0.1 per pixel of the smaller step, 18 px would come to 1.8, but the reading is 1.
        Assert.Equal(1f, InputReader.mouseY);
    }
}
