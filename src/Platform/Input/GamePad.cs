namespace Tumbleyard.Platform.Input;

/// <summary>
/// The buttons of a game pad as keys (any pad presses them), named by where they sit on the usual layout: A at the bottom
/// of the four face buttons, B right, X left, Y top. Scripts press them by these key names ("JoystickButton0" is A).
/// The sticks and triggers are axes (<see cref="Input.GetAxisRaw"/>), the left stick also <see cref="Input.GetStick"/>.
/// </summary>
public static class GamePad
{
    public const KeyCode A = KeyCode.JoystickButton0, B = KeyCode.JoystickButton1, X = KeyCode.JoystickButton2, Y = KeyCode.JoystickButton3;
    public const KeyCode LeftBumper = KeyCode.JoystickButton4, RightBumper = KeyCode.JoystickButton5;
    public const KeyCode Back = KeyCode.JoystickButton6, Start = KeyCode.JoystickButton7;
    public const KeyCode LeftStickPress = KeyCode.JoystickButton8, RightStickPress = KeyCode.JoystickButton9;
    public const KeyCode DPadUp = KeyCode.JoystickButton10, DPadDown = KeyCode.JoystickButton11,
        DPadLeft = KeyCode.JoystickButton12, DPadRight = KeyCode.JoystickButton13;

    /// <summary>A stick nearer its centre than this share of its throw reads as centred: worn sticks rest a little off it.</summary>
    public const float DeadZone = 0.19f;
}
