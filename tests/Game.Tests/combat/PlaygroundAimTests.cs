/*
 * Drives the playground with a simulated mouse through one press, hold and release, checking the
 * aim ring's visibility and position at each stage.
 */
namespace Tumbleyard.Game.Tests.Combat;

using Tumbleyard.Game.Combat;
using Tumbleyard.Game.Tests.Content;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Input;

public class PlaygroundAimTests
{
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
        // The ring must match the player's own target closely (0.02), while the pointed-at floor
        // spot gets a looser 0.1.
        Assert.True(Vector3.Distance(ring.transform.position, f.player.target) < 0.02f);
        Assert.True(Vector3.Distance(ring.transform.position, floorPoint) < 0.1f);
        Input.simulation.SetMouseButton(0, false);
        PlaygroundFixture.Frames(5);
        Assert.True(ring.Showing); // through the strike
        // Together with the 5 frames above, the ring has 65 frames from the release to disappear.
        PlaygroundFixture.Frames(60);
        Assert.False(ring.Showing);
    }
}
