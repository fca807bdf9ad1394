/*
 * Drives the widgets with a simulated pointer and checks which callbacks run, and where widgets
 * land on the screen. Each test builds its widgets on a shared canvas, moves or presses the
 * pointer through Sim, and steps frames so the event system can act on it. Callbacks append to a
 * list or string, so an assertion shows both the order and the number of calls. Layout and slider
 * values set from code are read back at once, with no frame between.
 */
namespace Tumbleyard.Platform.Tests.UI;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Input;
using Tumbleyard.Platform.Rendering;
using Tumbleyard.Platform.Tests.Core;
using Tumbleyard.Platform.UI;

public class WidgetTests : EngineTest
{
    /// <summary>
    /// Reads the simulation afresh on each use, so no test holds on to an old one.
    /// </summary>
    static SimulatedInput Sim => Input.simulation;
    readonly Canvas canvas;

    /// <summary>
    /// xUnit builds a new instance for each test, so each starts at 1280x720 with its own canvas.
    /// At that size the scale is 1, and canvas units equal pixels.
    /// </summary>
    public WidgetTests()
    {
        Screen.SetSize(1280, 720);
        canvas = Widgets.Canvas();
    }

    /// <summary>
    /// screenRect packs left, top, width and height into X, Y, Z and W, so a rect of (20, 40, 200,
    /// 100) has its centre at (120, 90).
    /// </summary>
    static Vector2 CentreOf(Component c)
    {
        var r = c.GetComponent<RectTransform>()!.screenRect;
        return new Vector2(r.X + r.Z / 2, r.Y + r.W / 2);
    }

    /// <summary>
    /// Press and release fall in separate frames, so each is seen as its own change. Giving
    /// releaseAt moves the pointer in the same step as the release, which makes a press that ends
    /// elsewhere.
    /// </summary>
    static void Click(Vector2 at, Vector2? releaseAt = null)
    {
        Sim.SetPointer(at);
        Sim.SetMouseButton(0, true);
        Frames(1);
        Sim.SetPointer(releaseAt ?? at);
        Sim.SetMouseButton(0, false);
        Frames(1);
        Frames(1);
    }

    /// <summary>
    /// Two listeners per button let a test check order as well as count: one click on "b" adds
    /// "b1", then "b2".
    /// </summary>
    Button MakeButton(List<string> calls, string name = "b", Transform? parent = null)
    {
        var b = Widgets.Button(name, parent ?? canvas.transform, name, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 60));
        b.onClick.Add(b, "first", () => calls.Add(name + "1")).Add(b, "second", () => calls.Add(name + "2"));
        return b;
    }

    [Fact]
    public void A_canvas_whose_order_is_raised_after_it_is_enabled_draws_on_top_and_gets_the_press()
    {
        var top = Widgets.Canvas("Later");
        top.sortingOrder = 100; // raised after it was enabled, as a full-screen card is
        var under = Widgets.Button("Under", canvas.transform, "Under", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 80f));
        var over = Widgets.Button("Over", top.transform, "Over", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 80f));
        var mid = Widgets.Canvas("Middle");
        mid.sortingOrder = 50;
        // The list follows sortingOrder and not creation: Middle was made last but sits between
        // the other two. Both buttons cover the same spot, so only this order decides which one
        // gets the press.
        Assert.Equal([canvas, mid, top], Canvas.all);
        string clicked = "";
        under.onClick.Add(() => clicked += "under");
        over.onClick.Add(() => clicked += "over");
        Frames(1);
        Click(CentreOf(over));
        Assert.Equal("over", clicked);
    }

    [Fact]
    public void Click_on_a_button_runs_its_list_in_order_and_the_game_does_not_see_the_press()
    {
        var calls = new List<string>();
        var b = MakeButton(calls);
        bool gameSawPress = false;
        // The probe gathers over all frames whether game code saw a press, a release or a touch,
        // so a one-frame leak is caught too.
        var watcher = new SceneObject("watcher").AddComponent(new Probe { onUpdate = _ => gameSawPress |= Input.GetMouseButtonDown(0) || Input.GetMouseButtonUp(0) || Input.touchCount > 0 });

        Sim.SetPointer(CentreOf(b));
        // The hover check below needs a frame to pass after the pointer moves.
        Frames(1);
        Assert.True(EventSystem.IsPointerOverWidget());
        Click(CentreOf(b));
        Assert.Equal(["b1", "b2"], calls);
        Assert.False(gameSawPress, "a press that began on a widget is the UI's");

        // a click on empty screen reaches the game and no widget
        Click(new Vector2(20, 20));
        Assert.Equal(2, calls.Count);
        Assert.True(gameSawPress);
        Assert.False(EventSystem.IsPointerOverWidget());
        _ = watcher;
    }

    [Fact]
    public void Press_on_a_button_released_elsewhere_does_not_click_and_non_interactable_does_not_click()
    {
        var calls = new List<string>();
        var b = MakeButton(calls);
        Click(CentreOf(b), releaseAt: new Vector2(5, 5));
        Assert.Empty(calls);
        // Now press and release both land on the button, so only the interactable flag can stop
        // the click.
        b.interactable = false;
        Click(CentreOf(b));
        Assert.Empty(calls);
    }


    [Fact]
    public void A_press_held_from_before_a_button_shows_and_released_over_it_does_not_click_nor_does_one_begun_on_another()
    {
        var calls = new List<string>();
        var b = MakeButton(calls);
        b.sceneObject.SetActive(false);
        Sim.SetPointer(CentreOf(b));
        Sim.SetMouseButton(0, true);
        // The press has to be under way before the button appears, so that it begins on no widget.
        Frames(2);
        b.sceneObject.SetActive(true); // the card opens under the held press
        Frames(2);
        Sim.SetMouseButton(0, false);
        Frames(2);
        Assert.Empty(calls);

        // a press begun on one button and released over another clicks neither
        var other = MakeButton(calls, "o");
        // Moves it 200 units away; with buttons 60 high the two no longer overlap, and each centre
        // hits one button only.
        other.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0f, -200f);
        Click(CentreOf(other), releaseAt: CentreOf(b));
        Assert.Empty(calls);
        // Shows that b still works after the ignored presses, so the empty lists above were not
        // due to a dead button.
        Click(CentreOf(b));
        Assert.Equal(["b1", "b2"], calls);
    }
    [Fact]
    public void A_settling_group_takes_no_press_begun_within_its_settling_time_after_each_showing()
    {
        var calls = new List<string>();
        var card = Widgets.Rect("card", canvas.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 100));
        var group = card.sceneObject.AddComponent(new CanvasGroup { settleSeconds = 0.5f });
        var b = MakeButton(calls, "b", card.transform);
        Frames(1);
        // begun and ended on the button as the card opens: no click, and none when a press begun then is let go later
        Click(CentreOf(b));
        Assert.Empty(calls);
        Sim.SetPointer(CentreOf(b));
        Sim.SetMouseButton(0, true);
        // Holds the press well past the 0.5 s settling time. The release then comes after settling
        // is over, yet what counts is when the press began.
        Frames(40);
        Sim.SetMouseButton(0, false);
        Frames(2);
        Assert.Empty(calls);
        Assert.False(group.settling);
        Click(CentreOf(b));
        Assert.Equal(["b1", "b2"], calls);
        // shown again, it settles again
        card.sceneObject.SetActive(false);
        // Lets a frame pass while the card is hidden before it is shown again.
        Frames(1);
        card.sceneObject.SetActive(true);
        Click(CentreOf(b));
        Assert.Equal(2, calls.Count);
        Assert.True(group.settling);
    }

    [Fact]
    public void A_locked_canvas_group_catches_the_click_without_running_it_and_a_group_that_does_not_block_lets_it_through()
    {
        var calls = new List<string>();
        var under = MakeButton(calls, "under");
        var groupRt = Widgets.Rect("group", canvas.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 100));
        var group = groupRt.sceneObject.AddComponent<CanvasGroup>();
        // Made after the button beneath and at the same place, so it is the one on top.
        var over = MakeButton(calls, "over", groupRt.transform);

        Click(CentreOf(over));
        Assert.Equal(["over1", "over2"], calls);

        calls.Clear();
        group.interactable = false;
        Click(CentreOf(over));
        Assert.Empty(calls);
        Assert.True(EventSystem.clickUsedThisFrame || EventSystem.IsPointerOverWidget(), "the locked widget still catches the pointer");

        // The group is still not interactable here; with blocking off too, the pointer passes
        // through it to the button beneath.
        group.blocksRaycasts = false;
        Click(CentreOf(over));
        Assert.Equal(["under1", "under2"], calls);
        _ = under;
    }

    [Fact]
    public void Slider_set_from_code_runs_its_list_only_when_the_value_changes()
    {
        var s = Widgets.Slider("s", canvas.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 20), 0f, 10f, 5f);
        var seen = new List<float>();
        s.onValueChanged.AddDynamic(s, "record", seen.Add);

        s.value = 5f;           // same value
        Assert.Empty(seen);
        s.value = 7.5f;
        s.value = 7.5f;
        s.value = 42f;          // clamped to 10
        s.value = 11f;          // clamped to 10 again: no change
        s.SetValueWithoutNotify(2f);
        s.value = 2f;
        // Only 5 to 7.5 and 7.5 to 10 count as changes. The silent set to 2 makes the later
        // assignment of 2 no change either.
        Assert.Equal([7.5f, 10f], seen);
        // (2 - 0) / (10 - 0) = 0.2.
        Assert.Equal(0.2f, s.normalizedValue, 4);
        s.wholeNumbers = true;
        // Whole numbers round 3.4 to 3, and listeners get the rounded value.
        s.value = 3.4f;
        Assert.Equal(3f, seen[^1]);
    }

    [Fact]
    public void Dragging_a_slider_follows_the_pointer_and_places_the_fill()
    {
        var s = Widgets.Slider("s", canvas.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 20), 0f, 1f, 0f);
        var r = s.rectTransform.screenRect;
        float y = r.Y + r.W / 2;
        var seen = new List<float>();
        s.onValueChanged.AddDynamic(s, "record", seen.Add);
        // A quarter along the track. The press alone sets the value, before any drag.
        Sim.SetPointer(new Vector2(r.X + r.Z * 0.25f, y));
        Sim.SetMouseButton(0, true);
        Frames(1);
        Assert.Equal(0.25f, s.value, 2);
        Sim.SetPointer(new Vector2(r.X + r.Z * 2f, y)); // dragged past the end
        Frames(1);
        Assert.Equal(1f, s.value);
        Sim.SetMouseButton(0, false);
        Frames(1);
        // One call for the press and one for the drag; the release adds none.
        Assert.Equal(2, seen.Count);
        Assert.Equal(1f, s.fillRect!.anchorMax.X);
    }

    [Fact]
    public void Toggle_flips_on_click_and_shows_its_graphic()
    {
        var t = Widgets.Toggle("t", canvas.transform, "Sound", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 40), isOn: false);
        var seen = new List<bool>();
        t.onValueChanged.AddDynamic(t, "record", seen.Add);
        Assert.False(t.graphic!.enabled);
        Click(CentreOf(t));
        Assert.True(t.isOn);
        Assert.True(t.graphic.enabled);
        // Already on from the click, so this assignment must not reach the listener; the next
        // click then gives false.
        t.isOn = true;
        Click(CentreOf(t));
        Assert.Equal([true, false], seen);
    }

    /// <summary>
    /// Match 0 takes the width ratio, 1 the height ratio, and values between blend them as powers.
    /// At 2560x720 the ratios are 2 and 1, so 0.5 gives 2^0.5 * 1^0.5 = 1.41421, not the plain mean
    /// of 1.5.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(2560, 1440, 0.5f, 2f)]
    [InlineData(1280, 1440, 1f, 2f)]
    [InlineData(2560, 720, 0f, 2f)]
    [InlineData(2560, 720, 0.5f, 1.41421f)]
    public void CanvasScalesFromItsReferenceResolution(int w, int h, float match, float scale)
    {
        Screen.SetSize(w, h);
        canvas.matchWidthOrHeight = match;
        Assert.Equal(scale, canvas.scaleFactor, 3);
    }

    [Fact]
    public void Anchors_pivots_and_offsets_place_widgets_on_the_screen()
    {
        Screen.SetSize(2560, 1440); // twice the reference size
        var topLeft = Widgets.Rect("tl", canvas.transform, new Vector2(0, 1), new Vector2(10, -20), new Vector2(100, 50));
        // Offsets point up from the anchor while screen Y runs down, so (10, -20) at scale 2 lands
        // 20 right of and 40 below the top-left corner.
        Assert.Equal(new Vector4(20, 40, 200, 100), topLeft.screenRect);
        var child = Widgets.Rect("child", topLeft.transform, new Vector2(1, 0), Vector2.Zero, new Vector2(10, 10));
        // Anchored to the parent's bottom-right corner at (220, 140), with its own 20x20 pixels
        // lying inside that corner.
        Assert.Equal(new Vector4(200, 120, 20, 20), child.screenRect);
        var stretch = Widgets.Rect("stretch", canvas.transform, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        stretch.Stretch(10, 10, 10, 10);
        // Ten units on each side become 20 pixels, leaving 2560 - 40 by 1440 - 40.
        Assert.Equal(new Vector4(20, 20, 2520, 1400), stretch.screenRect);
        Assert.True(topLeft.Contains(new Vector2(25, 45)));
        Assert.False(topLeft.Contains(new Vector2(15, 45)));
    }

    [Fact]
    public void Hidden_or_disabled_widgets_are_not_hit()
    {
        var calls = new List<string>();
        var b = MakeButton(calls);
        // Taken while the button is still shown, so the same point serves every case below.
        var at = CentreOf(b);
        b.sceneObject.SetActive(false);
        Click(at);
        b.sceneObject.SetActive(true);
        canvas.enabled = false;
        Click(at);
        Assert.Empty(calls);
        Assert.Null(EventSystem.Raycast(at));
        // The same point hits again once the canvas is back, so the misses came from hiding and
        // disabling.
        canvas.enabled = true;
        Assert.NotNull(EventSystem.Raycast(at));
    }
}
