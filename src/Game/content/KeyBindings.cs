namespace Tumbleyard.Game.Content;

using Tumbleyard.Game.App;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Platform.Input;

/// <summary>The keys of both keyboard layouts.</summary>
public static class KeyBindings
{
    public static readonly InputBindings Keyboard = new()
    {
        Player1Fire = KeyCode.Q,
        Player2Fire = KeyCode.Comma,
        Player1Special = KeyCode.E,
        Player2Special = KeyCode.Period,
        Player1Up = KeyCode.W,
        Player2Up = KeyCode.UpArrow,
        Player1Down = KeyCode.S,
        Player2Down = KeyCode.DownArrow,
        Player1Left = KeyCode.A,
        Player2Left = KeyCode.LeftArrow,
        Player1Right = KeyCode.D,
        Player2Right = KeyCode.RightArrow,
        Player1Lift = KeyCode.LeftShift,
        Player1Drop = KeyCode.LeftControl,
        Player1Jump = KeyCode.Space,
        Player1Drink = KeyCode.R,
        PadStrikeTrigger = 0.5f,
    };

    /// <summary>Hands the keys to the input reader, as the defaults the player's own keys are laid over.</summary>
    public static void Install() => PlayerKeys.Install(Keyboard);
}
