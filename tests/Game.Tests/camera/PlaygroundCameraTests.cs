/*
 * Plays the playground with the W key held and checks the main camera after each frame: fighter
 * and dummy must stay on screen, and the camera may move only a little per frame and never turn.
 * The fixture supplies the scene and the frame stepping, while the test tracks the camera's last
 * position to find its biggest step.
 */
namespace Tumbleyard.Game.Tests.Camera;

using Tumbleyard.Game.Content;
using Tumbleyard.Game.Tests.Content;
using Tumbleyard.Platform.Input;
using Tumbleyard.Platform.Rendering;

public class PlaygroundCameraTests
{
    /// <summary>
    /// Z is tested first because a point behind the camera can still project to X and Y inside the
    /// screen.
    /// </summary>
    static bool OnScreen(Vector3 world)
    {
        var s = Camera.main!.WorldToScreenPoint(world);
        return s.Z > 0f && s.X >= 0f && s.X <= Screen.width && s.Y >= 0f && s.Y <= Screen.height;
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
            PlaygroundFixture.Frames(1);
            Assert.True(OnScreen(f.Part("head").transform.position) && OnScreen(f.Part("rightFoot").transform.position), $"fighter left the picture at frame {i}");
            Assert.True(OnScreen(Playground.DummyPosition + new Vector3(0f, 1f, 0f)), $"dummy left the picture at frame {i}");
            biggestStep = MathF.Max(biggestStep, Vector3.Distance(cam.position, last));
            last = cam.position;
        }
        // Guards the test itself: had the fighter stood still, the picture checks would prove
        // little.
        Assert.True(Vector3.Distance(f.Hip, Playground.DummyPosition) > 3f, "the fighter walked away from the dummy");
        Assert.True(biggestStep < 0.08f, $"the camera jumped {biggestStep:F3} m in one frame");
        Assert.Equal(look, cam.rotation); // the view never turns, so the keys keep their directions
    }
}
