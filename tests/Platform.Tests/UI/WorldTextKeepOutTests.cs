namespace Tumbleyard.Platform.Tests.UI;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Rendering;
using Tumbleyard.Platform.Tests.Core;
using Tumbleyard.Platform.UI;

/// <summary>Texts standing in the world are drawn clear of the display's panels, by the shortest way that stays on the screen.</summary>
public class WorldTextKeepOutTests : EngineTest
{
    static readonly Vector2 ScreenSize = new(1280f, 720f), Box = new(60f, 30f);

    /// <summary>A panel in the top-left corner (18..358 across, 18..122 down) and a bar along the bottom middle (430..850, 606..646).</summary>
    static (Image corner, Image bar) Display()
    {
        Screen.SetSize(1280, 720);
        var canvas = Widgets.Canvas();
        var corner = Widgets.Panel("Corner", canvas.transform, new Vector2(0f, 1f), new Vector2(18f, -18f), new Vector2(340f, 104f));
        var bar = Widgets.Panel("Bar", canvas.transform, new Vector2(0.5f, 0f), new Vector2(0f, 74f), new Vector2(420f, 40f));
        corner.sceneObject.AddComponent<WorldTextKeepOut>();
        bar.sceneObject.AddComponent<WorldTextKeepOut>();
        return (corner, bar);
    }

    [Theory]
    // under the corner panel's lower edge: out below it, the gap kept
    [InlineData(100f, 100f, 100f, 126f)]
    // in its top row, at the screen's top: below it still (up would leave the screen)
    [InlineData(200f, 0f, 200f, 126f)]
    // across its right edge: out to the right, the shortest way
    [InlineData(340f, 60f, 362f, 60f)]
    // on the bottom bar's upper edge: out above it
    [InlineData(600f, 590f, 600f, 572f)]
    // clear of both: where it was
    [InlineData(640f, 300f, 640f, 300f)]
    public void A_text_over_a_panel_is_drawn_just_outside_it(float x, float y, float ex, float ey)
    {
        Display();
        var at = WorldTextKeepOut.Clear(new Vector2(x, y), Box, ScreenSize);
        Assert.Equal(ex, at.X, 2);
        Assert.Equal(ey, at.Y, 2);
    }

    [Fact]
    public void A_hidden_or_removed_panel_keeps_nothing_out_and_a_move_out_of_one_area_does_not_end_in_another()
    {
        var (corner, _) = Display();
        var inside = new Vector2(100f, 60f);
        corner.sceneObject.SetActive(false);
        Assert.Equal(inside, WorldTextKeepOut.Clear(inside, Box, ScreenSize));
        corner.sceneObject.SetActive(true);
        Assert.NotEqual(inside, WorldTextKeepOut.Clear(inside, Box, ScreenSize));
        EngineObject.Destroy(corner.sceneObject);
        Frames(1);
        Assert.Equal(inside, WorldTextKeepOut.Clear(inside, Box, ScreenSize));

        // a second panel right under the first: the text pushed down out of one is pushed on out of the other
        var (top, _) = Display();
        var below = Widgets.Panel("Below", top.transform.parent!, new Vector2(0f, 1f), new Vector2(18f, -124f), new Vector2(340f, 40f));
        below.sceneObject.AddComponent<WorldTextKeepOut>();
        var at = WorldTextKeepOut.Clear(new Vector2(100f, 100f), Box, ScreenSize);
        Assert.Equal(new Vector2(100f, 168f), at);
    }
}
