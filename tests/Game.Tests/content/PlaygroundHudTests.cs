namespace Tumbleyard.Game.Tests.Content;

using Tumbleyard.Platform.Input;
using Tumbleyard.Platform.Rendering;

public class PlaygroundHudTests
{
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
}
