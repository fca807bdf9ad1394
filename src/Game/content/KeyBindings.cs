using Platform;

namespace tumbleyard;

/// <summary>The keys of both keyboard layouts.</summary>
public static class KeyBindings
{
    public const KeyCode Player1Fire = KeyCode.Q;
    public const KeyCode Player2Fire = KeyCode.Comma;
    public const KeyCode Player1Special = KeyCode.E;
    public const KeyCode Player2Special = KeyCode.Period;
    public const KeyCode Player1Up = KeyCode.W;
    public const KeyCode Player2Up = KeyCode.UpArrow;
    public const KeyCode Player1Down = KeyCode.S;
    public const KeyCode Player2Down = KeyCode.DownArrow;
    public const KeyCode Player1Left = KeyCode.A;
    public const KeyCode Player2Left = KeyCode.LeftArrow;
    public const KeyCode Player1Right = KeyCode.D;
    public const KeyCode Player2Right = KeyCode.RightArrow;
    public const KeyCode Player1Lift = KeyCode.LeftShift;
    public const KeyCode Player1Drop = KeyCode.LeftControl;
    public const KeyCode Player1Jump = KeyCode.Space;
    public const KeyCode Player1Drink = KeyCode.R;
}
