/*
 * Plays the fighter and the pause card through simulated pad axes and buttons, then reads the
 * outcome from the fighter's position, target and strike flags, the time scale and the active
 * scene. The walking and aiming tests build a PlaygroundFixture, which resets the engine and loads
 * the playground; the pause test does its own reset because it needs the level scene.
 * Input.simulation is static and outlives a test, so Dispose clears it before the base class
 * cleans up.
 */
namespace Tumbleyard.Game.Tests.Content;

using Tumbleyard.Game.Content;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Input;
using Tumbleyard.Platform.Rendering;
using Tumbleyard.Platform.UI;

/// <summary>The player's fighter played from a pad alone, through the real engine: walking, aiming, striking and the pause card.</summary>
public sealed class PadPlayTests : TempDataFolderTest
{
    public override void Dispose()
    {
        Input.simulation.Clear();
        base.Dispose();
    }

    /// <summary>
    /// Each call builds a new fixture, so the key run and the stick run both start from a freshly
    /// settled fighter. Only X and Z are measured, so the hip's rise and fall adds nothing.
    /// </summary>
    static float Walked(Action<bool> hold)
    {
        var f = new PlaygroundFixture();
        var start = f.Hip;
        hold(true);
        PlaygroundFixture.Frames(90);
        hold(false);
        return new Vector2(f.Hip.X - start.X, f.Hip.Z - start.Z).Length();
    }

    [Fact]
    public void The_left_stick_held_forward_walks_the_fighter_as_the_W_key_does()
    {
        float byKey = Walked(down => Input.simulation.SetKey(KeyCode.W, down));
        Input.simulation.Clear();
        // Forward is -1 on this axis and 0 is the stick at rest.
        float byStick = Walked(down => Input.simulation.SetAxis("L_YAxis_1", down ? -1f : 0f));
        Assert.True(byKey > 0.5f, $"the W key walked {byKey:0.00} m in 1.5 s");
        Assert.True(byStick > 0.7f * byKey, $"the stick walked {byStick:0.00} m in 1.5 s, the W key {byKey:0.00} m");
    }

    [Fact]
    public void The_right_stick_aims_at_its_reach_the_way_it_points_and_a_trigger_pulled_and_let_go_strikes_there()
    {
        var f = new PlaygroundFixture();
        var sim = Input.simulation;
        sim.SetAxis("R_XAxis_1", 1f);
        sim.SetAxis("TriggersR_1", 1f);
        PlaygroundFixture.Frames(40);
        Assert.True(f.player.windUp, "the pulled trigger winds up");
        var hip = f.Hip;
        // The hip is dropped to floor height, so the reach is measured from the point under the
        // fighter.
        var aim = f.player.target - new Vector3(hip.X, 0f, hip.Z);
        Assert.Equal(PlayerFighter.StickAimReach, aim.Length(), 1);
        // A stick at X = 1 should aim along the camera's right, flattened to the floor; a dot
        // product above 0.99 allows about 8 degrees.
        var right = Vector3.Transform(Vector3.UnitX, Camera.main!.transform.rotation);
        Assert.True(Vector3.Dot(Vector3.Normalize(aim), Vector3.Normalize(new Vector3(right.X, 0f, right.Z))) > 0.99f, $"aimed along {aim}");

        sim.SetAxis("TriggersR_1", 0f);
        PlaygroundFixture.Frames(2);
        Assert.True(f.player.attack, "letting the trigger go strikes");
        Assert.True(f.player.attackPower > 0f);
    }

    [Fact]
    public void Start_pauses_the_round_and_A_down_A_takes_the_player_home()
    {
        Engine.Reset();
        Log.Echo = false;
        GameContent.RegisterAll();
        SceneManager.LoadScene(Level21.SceneName);
        PlaygroundFixture.Frames(30);
        // Down and up each get a frame of their own, so a second tap of the same key counts as a
        // new press.
        void Tap(KeyCode k)
        {
            Input.simulation.SetKey(k, true);
            PlaygroundFixture.Frames(1);
            Input.simulation.SetKey(k, false);
            PlaygroundFixture.Frames(1);
        }
        Tap(GamePad.Start);
        Assert.Equal(0f, Time.timeScale);
        Tap(GamePad.A);
        // Down moves on from this button, so the second A only reaches the one that goes home if
        // the focus starts here.
        Assert.Equal("ResumeButton", PadNavigation.focused?.name);
        Tap(GamePad.DPadDown);
        Tap(GamePad.A);
        PlaygroundFixture.Frames(2);
        Assert.Equal(MainMenu.SceneName, SceneManager.GetActiveScene().name);
    }
}
