/*
 * Checks what the player sees and touches in the playground: a press over the help line, the
 * camera during a walk, and the aim ring. Each test builds a PlaygroundFixture first, since that
 * loads the scene and settles the fighter, then sets simulated input and steps frames before
 * reading the result. Input stays as set until it is changed, so a held key or button lasts
 * through the stepped frames.
 */
using Platform;
using tumbleyard;

namespace Game.Tests.content;

public class PlaygroundLookTests
{
    /// <summary>
    /// A point behind the camera can still project to X and Y inside the window, so its depth must
    /// be positive too.
    /// </summary>
    static bool OnScreen(Vector3 world)
    {
        var s = Camera.main!.WorldToScreenPoint(world);
        return s.Z > 0f && s.X >= 0f && s.X <= Screen.width && s.Y >= 0f && s.Y <= Screen.height;
    }

    [Fact]
    public void A_press_on_the_help_line_still_winds_up_a_strike()
    {
        var f = new PlaygroundFixture();
        // the help line sits at the bottom middle of the screen
        Input.simulation.SetPointer(new Vector2(Screen.width * 0.5f, Screen.height - 20f));
        Input.simulation.SetMouseButton(0, true);
        PlaygroundFixture.Frames(10);
        Assert.True(f.player.windUp, "the press was swallowed by the help line");
    }

    [Fact]
    public void The_camera_keeps_the_walking_fighter_and_the_dummy_in_the_picture_and_glides_without_jumps()
    {
        var f = new PlaygroundFixture();
        var cam = Camera.main!.transform;
        var look = cam.rotation;
        var last = cam.position;
        float biggestStep = 0f;
        Input.simulation.SetKey(KeyCode.W, true);
        for (int i = 0; i < 240; i++)
        {
            // Stepping singly lets the checks see all 240 frames (4 s); a jump that is made good a
            // few frames later would not show in the end position.
            PlaygroundFixture.Frames(1);
            Assert.True(OnScreen(f.Part("head").transform.position) && OnScreen(f.Part("rightFoot").transform.position), $"fighter left the picture at frame {i}");
            Assert.True(OnScreen(Playground.DummyPosition + new Vector3(0f, 1f, 0f)), $"dummy left the picture at frame {i}");
            biggestStep = MathF.Max(biggestStep, Vector3.Distance(cam.position, last));
            last = cam.position;
        }
        // Without a real walk the picture checks would prove little, as a fighter standing still
        // stays in view anyway.
        Assert.True(Vector3.Distance(f.Hip, Playground.DummyPosition) > 3f, "the fighter walked away from the dummy");
        // At 60 frames a second, 0.08 m a frame is a camera speed of 4.8 m/s.
        Assert.True(biggestStep < 0.08f, $"the camera jumped {biggestStep:F3} m in one frame");
        Assert.Equal(look, cam.rotation); // the view never turns, so the keys keep their directions
    }

    [Fact]
    public void The_aim_ring_lies_at_the_aim_while_the_button_is_held_and_fades_after_the_strike()
    {
        var f = new PlaygroundFixture();
        var ring = SceneObject.Find(PlaygroundAim.ObjectName)!.GetComponent<PlaygroundAim>()!;
        Assert.False(ring.Showing);
        var floorPoint = new Vector3(-2f, 0f, 2.5f);
        PlaygroundFixture.PointAt(floorPoint);
        Input.simulation.SetMouseButton(0, true);
        PlaygroundFixture.Frames(20);
        Assert.True(ring.Showing);
        Assert.True(Vector3.Distance(ring.transform.position, f.player.target) < 0.02f);
        // The check before ties the ring to the fighter's target; this one ties it to the floor
        // point under the pointer, with more room for the trip through screen coordinates.
        Assert.True(Vector3.Distance(ring.transform.position, floorPoint) < 0.1f);
        Input.simulation.SetMouseButton(0, false);
        PlaygroundFixture.Frames(5);
        Assert.True(ring.Showing); // through the strike
        PlaygroundFixture.Frames(60);
        Assert.False(ring.Showing);
    }
}
