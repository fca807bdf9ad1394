namespace Tumbleyard.Game.Character.Brain;

using Tumbleyard.Platform.Input;

/// <summary>The keys of both keyboard layouts, handed to <see cref="InputReader.Bind"/> at start-up.</summary>
public sealed record InputBindings
{
    public KeyCode Player1Fire { get; init; }
    public KeyCode Player2Fire { get; init; }
    public KeyCode Player1Special { get; init; }
    public KeyCode Player2Special { get; init; }
    public KeyCode Player1Up { get; init; }
    public KeyCode Player2Up { get; init; }
    public KeyCode Player1Down { get; init; }
    public KeyCode Player2Down { get; init; }
    public KeyCode Player1Left { get; init; }
    public KeyCode Player2Left { get; init; }
    public KeyCode Player1Right { get; init; }
    public KeyCode Player2Right { get; init; }
    public KeyCode Player1Lift { get; init; }
    public KeyCode Player1Drop { get; init; }
    public KeyCode Player1Jump { get; init; }
    public KeyCode Player1Drink { get; init; }
    /// <summary>How far either trigger of the first pad is pulled (a share of its travel, 0 to 1) to hold the strike.</summary>
    public float PadStrikeTrigger { get; init; }
}
