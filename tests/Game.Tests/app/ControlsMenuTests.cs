namespace Tumbleyard.Game.Tests.App;

using Tumbleyard.Game.App;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Content;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Input;
using Tumbleyard.Platform.IO;
using Tumbleyard.Platform.Rendering;
using Tumbleyard.Platform.UI;

/// <summary>The controls screen headless: keys changed by pressing them, the window's size, and both kept across a restart.</summary>
public sealed class ControlsMenuTests : TempDataFolderTest
{
    public ControlsMenuTests() => GameContent.RegisterAll();

    static void OpenControls()
    {
        SceneManager.LoadScene(ControlsScreen.SceneName);
        Frames(2);
    }

    static void Press(string button)
    {
        Assert.True(EventSystem.PressByName(button, out var why), why);
        Frames(1);
    }

    static void Tap(KeyCode key)
    {
        Input.simulation.SetKey(key, true);
        Frames(1);
        Input.simulation.SetKey(key, false);
        Frames(1);
    }

    static string Shown(string button) => SceneObject.Find(button)!.GetComponentInChildren<Text>()!.text;

    /// <summary>Everything but the files goes; the game starts again on the same data folder.</summary>
    static void Restart()
    {
        Engine.Reset();
        Preferences.Reload();
        KeyBindings.Install();
        Launch();
        OpenControls();
    }

    public override void Dispose()
    {
        Input.simulation.Clear();
        KeyBindings.Install();
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
        base.Dispose();
    }

    [Fact]
    public void A_key_pressed_after_its_button_walks_from_then_on_swaps_with_the_key_it_took_and_is_kept_across_a_restart()
    {
        Launch();
        OpenControls();
        Press("KeyUpButton");
        Assert.Equal(ControlsMenu.WaitingText, Shown("KeyUpButton"));
        Tap(KeyCode.I);
        Assert.Equal(KeyCode.I, InputReader.keyPlayer1Up);
        Assert.Equal("I", Shown("KeyUpButton"));
        Assert.EndsWith("I A S D to walk", PlaygroundHud.HelpText);   // the fight's help names the keys as bound

        // taking the key of another way to walk gives that one the key this one had
        Press("KeyRightButton");
        Tap(KeyCode.I);
        Assert.Equal((KeyCode.I, KeyCode.D), (InputReader.keyPlayer1Right, InputReader.keyPlayer1Up));

        // Escape leaves the key as it was
        Press("KeyLeftButton");
        Tap(KeyCode.Escape);
        Assert.Equal(KeyCode.A, InputReader.keyPlayer1Left);
        Assert.Equal("A", Shown("KeyLeftButton"));

        Restart();
        Assert.Equal((KeyCode.D, KeyCode.I), (InputReader.keyPlayer1Up, InputReader.keyPlayer1Right));
        Assert.Equal("D", Shown("KeyUpButton"));

        Press(ControlsScreen.ResetName);
        Restart();
        Assert.Equal((KeyCode.W, KeyCode.D), (InputReader.keyPlayer1Up, InputReader.keyPlayer1Right));
    }

    [Theory]
    [InlineData("{\"key.walkUp\": 5000}")]        // no key has that number
    [InlineData("{\"key.walkUp\": 323}")]         // the pointer's button, not a key
    [InlineData("{\"key.walkUp\": 119.5}")]
    public void A_kept_key_that_no_keyboard_has_is_ignored_with_a_warning(string stored)
    {
        File.WriteAllText(Preferences.FilePath, stored);
        Launch();
        Assert.Equal(KeyCode.W, InputReader.keyPlayer1Up);
        Assert.True(Log.Contains("is not a key"));
    }

    [Fact]
    public void The_size_button_steps_the_window_up_through_its_sizes_and_the_next_launch_opens_at_it()
    {
        Launch();
        OpenControls();
        Assert.Equal("1280 x 720", Shown(ControlsScreen.WindowSizeName));
        Press(ControlsScreen.WindowSizeName);
        Assert.Equal((1600, 900), (Screen.width, Screen.height));
        Assert.Equal("1600 x 900", Shown(ControlsScreen.WindowSizeName));

        Restart();
        var o = new RunOptions();
        WindowSettings.Apply(o, sizeGiven: false, played: true);
        Assert.Equal((1600, 900, false), (o.Width, o.Height, o.Fullscreen));
        // a size on the command line or in a script wins over the kept one
        o = new RunOptions { Width = 800, Height = 600 };
        WindowSettings.Apply(o, sizeGiven: true, played: true);
        Assert.Equal((800, 600), (o.Width, o.Height));

        // the largest size steps round to the smallest
        Screen.SetSize(2560, 1440);
        Press(ControlsScreen.WindowSizeName);
        Assert.Equal((960, 540), (Screen.width, Screen.height));
    }

    [Theory]
    [InlineData("{\"windowWidth\": 10, \"windowHeight\": 600}")]
    [InlineData("{\"windowWidth\": 1e9, \"windowHeight\": 600}")]
    [InlineData("{\"windowWidth\": 800.5, \"windowHeight\": 600}")]
    public void A_kept_window_size_no_window_could_have_is_ignored_with_a_warning(string stored)
    {
        File.WriteAllText(Preferences.FilePath, stored);
        var o = new RunOptions();
        WindowSettings.Apply(o, sizeGiven: false, played: true);
        Assert.Equal((1280, 720), (o.Width, o.Height));
        Assert.True(Log.Contains("cannot be opened"));
    }
}
