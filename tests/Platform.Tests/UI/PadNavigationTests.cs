/*
 * Works the widgets through simulated pad presses and reads the result from PadNavigation's focus
 * and ring, the slider's value and a list of clicked names. The constructor builds the screen and
 * runs a frame; from there nearly every step is a Tap. Nothing is focused at first, so a test
 * opens with a press of A, which gives the focus to Middle unless another button is marked first.
 * That press must not click.
 */
namespace Tumbleyard.Platform.Tests.UI;

using Tumbleyard.Platform.Input;
using Tumbleyard.Platform.Rendering;
using Tumbleyard.Platform.Tests.Core;
using Tumbleyard.Platform.UI;

/// <summary>
/// The widgets worked from a pad, on a small screen of three buttons in a row (the middle one larger), one below the
/// left one, and a slider under the row.
/// </summary>
public class PadNavigationTests : EngineTest
{
    static SimulatedInput Sim => Input.simulation;
    readonly Canvas canvas;
    readonly List<string> clicks = new();
    readonly Button left, middle, right, below;
    readonly Slider slider;

    public PadNavigationTests()
    {
        Screen.SetSize(1280, 720);
        canvas = Widgets.Canvas();
        Button Make(string name, Vector2 at, Vector2 size)
        {
            var b = Widgets.Button(name, canvas.transform, name, new Vector2(0.5f, 0.5f), at, size);
            b.onClick.Add(b, "log", () => clicks.Add(name));
            return b;
        }
        left = Make("Left", new Vector2(-300f, 100f), new Vector2(200f, 60f));
        middle = Make("Middle", new Vector2(0f, 100f), new Vector2(240f, 80f));
        right = Make("Right", new Vector2(300f, 100f), new Vector2(200f, 60f));
        below = Make("Below", new Vector2(-300f, -150f), new Vector2(200f, 60f));
        slider = Widgets.Slider("Volume", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(300f, 24f), 0f, 100f, 50f);
        Frames(1);
    }

    public override void Dispose()
    {
        // The simulated input is static, so a key or pointer left set would reach the next test.
        Sim.Clear();
        base.Dispose();
    }

    /// <summary>
    /// One frame down and one frame up: without the release, a second tap of the same key would be
    /// no new press.
    /// </summary>
    static void Tap(KeyCode key)
    {
        Sim.SetKey(key, true);
        Frames(1);
        Sim.SetKey(key, false);
        Frames(1);
    }

    [Fact]
    public void The_first_A_shows_the_focus_on_the_largest_button_and_the_next_presses_it()
    {
        // Largest means area: Middle covers 240 × 80 = 19200, the other buttons 12000, and the
        // slider, though the widest, only 300 × 24 = 7200.
        Tap(GamePad.A);
        Assert.Same(middle, PadNavigation.focused);
        Assert.True(PadNavigation.ringShown);
        Assert.Empty(clicks);
        Tap(GamePad.A);
        Assert.Equal(["Middle"], clicks);
    }

    [Fact]
    public void A_button_marked_first_takes_the_focus_before_a_larger_one()
    {
        right.padFirst = true;
        Tap(GamePad.A);
        Assert.Same(right, PadNavigation.focused);
    }

    /// <summary>
    /// The presses that lead from Middle, where the first A puts the focus, to each starting
    /// widget. Below is reached through Left, because down from Middle leads to the slider.
    /// </summary>
    static readonly Dictionary<string, KeyCode[]> PathFromMiddle = new()
    {
        ["Middle"] = [], ["Left"] = [GamePad.DPadLeft], ["Right"] = [GamePad.DPadRight], ["Below"] = [GamePad.DPadLeft, GamePad.DPadDown],
    };

    /// <summary>
    /// From Left, the slider's centre is 300 across and 120 down, while Below's is 0 across and 250
    /// down. From Middle, the slider is straight down.
    /// </summary>
    [Theory]
    [InlineData("Middle", GamePad.DPadLeft, "Left")]
    [InlineData("Middle", GamePad.DPadRight, "Right")]
    [InlineData("Middle", GamePad.DPadDown, "Volume")]
    [InlineData("Left", GamePad.DPadDown, "Below")]     // straight down, past the slider that lies more across than down
    [InlineData("Below", GamePad.DPadUp, "Left")]
    [InlineData("Right", GamePad.DPadRight, "Right")]   // nothing further that way: the focus stays
    public void The_pads_directions_move_the_focus_to_the_nearest_widget_that_way(string from, KeyCode direction, string to)
    {
        Tap(GamePad.A);
        foreach (var step in PathFromMiddle[from]) Tap(step);
        // Makes sure the walk arrived, so that a broken path is not taken for a wrong last move.
        Assert.Equal(from, PadNavigation.focused!.name);
        Tap(direction);
        Assert.Equal(to, PadNavigation.focused!.name);
        Assert.Empty(clicks);
    }

    [Fact]
    public void Left_and_right_move_a_focused_slider_by_a_tenth_of_its_range()
    {
        Tap(GamePad.A);
        Tap(GamePad.DPadDown);
        Assert.Same(slider, PadNavigation.focused);
        Tap(GamePad.DPadRight);
        Tap(GamePad.DPadRight);
        Tap(GamePad.DPadLeft);
        // The range is 0 to 100, so a press moves it by 10: 50 + 10 + 10 - 10 = 60.
        Assert.Equal(60f, slider.value, 3);
    }

    [Fact]
    public void A_widget_covered_hidden_or_switched_off_is_passed_over_and_a_focus_that_goes_away_moves_to_the_screen()
    {
        Tap(GamePad.A);
        left.interactable = false;
        below.sceneObject.SetActive(false);
        Tap(GamePad.DPadLeft);
        Assert.Same(middle, PadNavigation.focused);   // nothing pressable lies left now

        // a card over the screen: the focus goes to the card's button on the next press and never to what it covers
        var cover = Widgets.Panel("Card", canvas.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1280f, 720f), Color.black, 0f);
        var ok = Widgets.Button("Ok", cover.transform, "Ok", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120f, 50f));
        ok.onClick.Add(ok, "log", () => clicks.Add("Ok"));
        Frames(1);
        Tap(GamePad.A);
        Assert.Same(ok, PadNavigation.focused);
        Tap(GamePad.DPadRight);
        Assert.Same(ok, PadNavigation.focused);
        Tap(GamePad.A);
        // A single entry shows two things: the A that moved the focus to Ok did not press it, and
        // no covered button was pressed.
        Assert.Equal(["Ok"], clicks);
    }

    [Fact]
    public void Moving_the_pointer_hides_the_ring_and_the_next_pad_press_only_shows_it_again()
    {
        Tap(GamePad.A);
        Sim.SetPointer(new Vector2(10f, 10f));
        Frames(1);
        Assert.False(PadNavigation.ringShown);
        Tap(GamePad.A);
        Assert.True(PadNavigation.ringShown);
        // Neither press of A may click: the first gave the focus, the second only brought the ring
        // back.
        Assert.Empty(clicks);
    }
}
