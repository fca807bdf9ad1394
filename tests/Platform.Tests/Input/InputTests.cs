/*
 * Sets keys, pointer, touches and axes on the simulated devices and checks what the Input class
 * then reports to game code. A change made through Sim is seen in the next frame, so each test
 * alternates between setting a device and calling Frames. Down and up states last for one frame,
 * while held states stay until the device is released. The mouse and the first finger stand in for
 * each other, which is why some tests set one and read the other.
 */
namespace Tumbleyard.Platform.Tests.Input;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Input;
using Tumbleyard.Platform.Rendering;
using Tumbleyard.Platform.Tests.Core;

public class InputTests : EngineTest
{
    static SimulatedInput Sim => Input.simulation;

    public InputTests() { Screen.SetSize(1280, 720); }

    [Fact]
    public void Key_is_down_for_one_frame_held_while_down_and_up_for_one_frame()
    {
        Sim.SetKey(KeyCode.W, true);
        Frames(1);
        Assert.True(Input.GetKeyDown(KeyCode.W));
        Assert.True(Input.GetKey(KeyCode.W));
        Assert.True(Input.anyKeyDown);
        Frames(1);
        Assert.False(Input.GetKeyDown(KeyCode.W));
        Assert.True(Input.GetKey(KeyCode.W));
        Assert.True(Input.anyKey);
        // The key is still held here, so anyKey stays true while anyKeyDown falls back after the
        // frame of the press.
        Assert.False(Input.anyKeyDown);
        Sim.SetKey(KeyCode.W, false);
        Frames(1);
        Assert.True(Input.GetKeyUp(KeyCode.W));
        Assert.False(Input.GetKey(KeyCode.W));
        Frames(1);
        Assert.False(Input.GetKeyUp(KeyCode.W));
        Assert.False(Input.anyKey);
    }

    [Fact]
    public void Mouse_acts_as_the_first_finger_through_every_phase()
    {
        Sim.SetPointer(new Vector2(100, 200));
        Frames(1);
        // A pointer that moves with no button held is not a finger, so there is no touch yet.
        Assert.Equal(0, Input.touchCount);

        Sim.SetMouseButton(0, true);
        Frames(1);
        Assert.Equal(1, Input.touchCount);
        var t = Input.GetTouch(0);
        Assert.Equal((0, TouchPhase.Began), (t.fingerId, t.phase));
        Assert.Equal(new Vector2(100, 200), t.position);

        Frames(1);
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).phase);

        // The delta is the new position less the last frame's: (130, 190) - (100, 200) = (30,
        // -10).
        Sim.SetPointer(new Vector2(130, 190));
        Frames(1);
        t = Input.GetTouch(0);
        Assert.Equal(TouchPhase.Moved, t.phase);
        Assert.Equal(new Vector2(30, -10), t.deltaPosition);

        // The touch stays listed for one more frame in the Ended phase, so game code can see the
        // lift. After that the list is empty and index 0 is out of range.
        Sim.SetMouseButton(0, false);
        Frames(1);
        Assert.Equal(1, Input.touchCount);
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).phase);
        Frames(1);
        Assert.Equal(0, Input.touchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(0));
    }

    [Fact]
    public void First_finger_is_pointer_button_zero_at_the_fingers_position()
    {
        // The mouse pointer is placed elsewhere first, so the position read below can only have
        // come from the finger.
        Sim.SetPointer(new Vector2(5, 5));
        Sim.SetTouch(7, new Vector2(640, 360));
        Frames(1);
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetKeyDown(KeyCode.Mouse0));
        Assert.Equal(new Vector3(640, 360, 0), Input.mousePosition);
        // GetTouch takes a place in the list, while fingerId keeps the device's own number, here 7
        // at index 0.
        Assert.Equal(7, Input.GetTouch(0).fingerId);

        // a second finger joins: still one pointer, two touches
        Sim.SetTouch(9, new Vector2(10, 10));
        Frames(1);
        Assert.Equal(2, Input.touchCount);
        Assert.Equal(TouchPhase.Began, Input.GetTouch(1).phase);
        Assert.True(Input.GetMouseButton(0));

        Sim.ReleaseTouch(7);
        Sim.ReleaseTouch(9);
        Frames(1);
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.All(Enumerable.Range(0, Input.touchCount), i => Assert.Equal(TouchPhase.Ended, Input.GetTouch(i).phase));
    }

    [Fact]
    public void Pointer_motion_axes_are_a_tenth_of_a_pixel_with_up_positive()
    {
        // The first placement must not count as motion, or the axis would jump by the whole
        // distance to (400, 300).
        Sim.SetPointer(new Vector2(400, 300));
        Frames(1);
        Assert.Equal(0f, Input.GetAxis("Mouse X"));
        // 20 pixels to the right give 2. The y coordinate falls by 60, which is upwards on the
        // screen, and gives +6.
        Sim.SetPointer(new Vector2(420, 240));
        Frames(1);
        Assert.Equal(2f, Input.GetAxisRaw("Mouse X"), 4);
        Assert.Equal(6f, Input.GetAxis("Mouse Y"), 4);
        Frames(1);
        Assert.Equal(0f, Input.GetAxis("Mouse Y"));
    }

    [Fact]
    public void Keyboard_axes_ease_while_raw_axes_jump_and_sticks_are_named_raw_axes()
    {
        Sim.SetKey(KeyCode.D, true);
        Frames(1);
        Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));
        float eased = Input.GetAxis("Horizontal");
        // The raw axis is at 1 after a single frame while the eased one has barely started. Thirty
        // more frames bring it to exactly 1, not merely close to it.
        Assert.InRange(eased, 0.01f, 0.2f);
        Frames(30);
        Assert.Equal(1f, Input.GetAxis("Horizontal"));
        // D is still held, so the two opposite keys cancel out to 0.
        Sim.SetKey(KeyCode.A, true);
        Frames(1);
        Assert.Equal(0f, Input.GetAxisRaw("Horizontal"));

        // With the keys cancelling, the 0.6 read from Horizontal at the end has to come from this
        // stick. The axes ending in _1 and _2 are kept apart, so L_XAxis_2 still reads 0.
        Sim.SetAxis("L_XAxis_1", 0.6f);
        Sim.SetAxis("L_YAxis_2", -0.4f);
        Frames(1);
        Assert.Equal(0.6f, Input.GetAxisRaw("L_XAxis_1"), 4);
        Assert.Equal(-0.4f, Input.GetAxisRaw("L_YAxis_2"), 4);
        Assert.Equal(0f, Input.GetAxisRaw("L_XAxis_2"));
        Assert.Equal(0.6f, Input.GetAxisRaw("Horizontal"), 4);
    }

    [Fact]
    public void Unknown_axis_reads_zero_and_is_reported_once()
    {
        Assert.Equal(0f, Input.GetAxisRaw("Jump Axis"));
        Assert.Equal(0f, Input.GetAxis("Jump Axis"));
        Assert.Equal(0f, Input.GetAxisRaw("L_XAxis_9"));
        // Three reads give two errors: Jump Axis is reported once although both the raw and the
        // eased reader asked for it, and L_XAxis_9 is a second unknown name.
        Assert.Equal(2, Log.Entries.Count(e => e.Level == LogLevel.Error && e.Text.Contains("No input axis is named")));
    }

    [Fact]
    public void The_back_key_is_escape_down_for_one_frame_from_a_script_as_from_the_keyboard()
    {
        // At 1/60 s a frame, the press at 0.05 lands on frame 3 and the release at 0.2 on frame
        // 12. The key must be up before the simulated press on frame 21, or that press would not
        // count as a new one.
        Input.script = ScriptedInput.Parse("""[{"t": 0.05, "key": "Escape", "down": true}, {"t": 0.2, "key": "Escape", "down": false}]""", "back.json", out _);
        var downs = new List<int>();
        // The probe reads the key from inside the frame's update, as a menu would, and notes each
        // frame on which it is newly down.
        Probe.On("Menu", setup: p => p.onUpdate = _ => { if (Input.backKeyDown) downs.Add(Time.frameCount); });
        Frames(20);
        Assert.Equal([3], downs);
        Sim.SetKey(KeyCode.Escape, true);
        Frames(1);
        Assert.True(Input.backKeyDown && Input.backKey);
        Frames(1);
        Assert.False(Input.backKeyDown);
        Assert.True(Input.backKey);
        Assert.Equal([3, 21], downs);
    }
}
