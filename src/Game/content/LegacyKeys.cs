namespace Tumbleyard.Game.Content;

using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Platform.Input;

/// <summary>
/// The legacy fighter's own buttons: a key and a pad button for each arm and each leg. The pad buttons are the face
/// buttons of any pad: X and Y punch, A and B kick.
/// </summary>
public static class LegacyKeys
{
    public const KeyCode LeftPunch = KeyCode.J, RightPunch = KeyCode.K, LeftKick = KeyCode.N, RightKick = KeyCode.M;
    public const KeyCode PadLeftPunch = GamePad.X, PadRightPunch = GamePad.Y,
        PadLeftKick = GamePad.A, PadRightKick = GamePad.B;

    /// <summary>The on-screen help: one line per limb.</summary>
    public static readonly string[] HelpLines =
    [
        "J  or pad X   left punch",
        "K  or pad Y   right punch",
        "N  or pad A   left kick",
        "M  or pad B   right kick",
        "Tap to strike · hold to guard or cock",
        "Point at the floor to aim",
    ];

    /// <summary>Sets the punch and kick flags of <paramref name="input"/> from the keys and pad buttons held.</summary>
    public static void Read(CharacterInput input)
    {
        if (Input.GetKey(LeftPunch) || Input.GetKey(PadLeftPunch)) input.leftPunch = true;
        if (Input.GetKey(RightPunch) || Input.GetKey(PadRightPunch)) input.rightPunch = true;
        if (Input.GetKey(LeftKick) || Input.GetKey(PadLeftKick)) input.leftKick = true;
        if (Input.GetKey(RightKick) || Input.GetKey(PadRightKick)) input.rightKick = true;
    }
}
