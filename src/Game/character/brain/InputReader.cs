namespace Tumbleyard.Game.Character.Brain;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Input;

/// <summary>
/// Reads the controls for one controller number into button flags. The readers only ever set flags;
/// the key bindings are handed over once at start-up (<see cref="Bind"/>); until then no key reads as held.
/// </summary>
public sealed class InputReader : Component
{
    static InputReader? instance;

    public static KeyCode keyPlayer1Fire { get; private set; }
    public static KeyCode keyPlayer2Fire { get; private set; }
    public static KeyCode keyPlayer1Special { get; private set; }
    public static KeyCode keyPlayer2Special { get; private set; }
    public static KeyCode keyPlayer1Up { get; private set; }
    public static KeyCode keyPlayer2Up { get; private set; }
    public static KeyCode keyPlayer1Down { get; private set; }
    public static KeyCode keyPlayer2Down { get; private set; }
    public static KeyCode keyPlayer1Left { get; private set; }
    public static KeyCode keyPlayer2Left { get; private set; }
    public static KeyCode keyPlayer1Right { get; private set; }
    public static KeyCode keyPlayer2Right { get; private set; }
    public static KeyCode keyPlayer1Lift { get; private set; }
    public static KeyCode keyPlayer1Drop { get; private set; }
    public static KeyCode keyPlayer1Jump { get; private set; }
    public static KeyCode keyPlayer1Drink { get; private set; }
    /// <summary>The keys as bound now (the defaults with the player's changes).</summary>
    public static InputBindings bindings { get; private set; } = new();
    static float padStrikeTrigger = 1f;

    /// <summary>Takes the key bindings; called once by the game's start-up.</summary>
    public static void Bind(InputBindings keys)
    {
        bindings = keys;
        padStrikeTrigger = keys.PadStrikeTrigger;
        keyPlayer1Fire = keys.Player1Fire;
        keyPlayer2Fire = keys.Player2Fire;
        keyPlayer1Special = keys.Player1Special;
        keyPlayer2Special = keys.Player2Special;
        keyPlayer1Up = keys.Player1Up;
        keyPlayer2Up = keys.Player2Up;
        keyPlayer1Down = keys.Player1Down;
        keyPlayer2Down = keys.Player2Down;
        keyPlayer1Left = keys.Player1Left;
        keyPlayer2Left = keys.Player2Left;
        keyPlayer1Right = keys.Player1Right;
        keyPlayer2Right = keys.Player2Right;
        keyPlayer1Lift = keys.Player1Lift;
        keyPlayer1Drop = keys.Player1Drop;
        keyPlayer1Jump = keys.Player1Jump;
        keyPlayer1Drink = keys.Player1Drink;
    }

    /// <summary>The last sampled pointer motion, each clamped to [-1, 1].</summary>
    public static float mouseY, mouseX;

    public override void Awake()
    {
        if (instance is not null && instance != this && Alive(instance))
        {
            Destroy(sceneObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(sceneObject);
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Fills the outputs for one controller: 0 reads the first keyboard and the pointer, 1 the second layout, others nothing.</summary>
    public static void GetInput(int controllerNum, ref bool up, ref bool down, ref bool left, ref bool right, ref bool fire, ref bool jump,
        ref bool dash, ref bool special, ref bool leftPunch, ref bool rightPunch, ref bool Rup, ref bool Rdown, ref bool Rleft, ref bool Rright,
        ref bool drink, ref bool leftKick, ref bool rightKick, float timerValue)
    {
        up = down = left = right = fire = jump = dash = special = false;
        leftPunch = rightPunch = Rup = Rdown = Rleft = Rright = drink = leftKick = rightKick = false;
        switch (controllerNum)
        {
            case 0:
                GetKeyboard1Input(ref up, ref down, ref left, ref right, ref fire, ref jump, ref dash, ref special, ref leftPunch, ref rightPunch,
                    ref Rup, ref Rdown, ref Rleft, ref Rright, ref drink, ref leftKick, ref rightKick);
                break;
            case 1:
                GetKeyboard2Input(ref up, ref down, ref left, ref right, ref fire, ref jump, ref dash, ref special);
                break;
        }
    }

    /// <summary>
    /// The first keyboard with the pointer and the first pad: pointer button 0 (or either trigger pulled past
    /// <see cref="InputBindings.PadStrikeTrigger"/>) is the left punch and kick, button 1 the right ones.
    /// </summary>
    public static void GetKeyboard1Input(ref bool up, ref bool down, ref bool left, ref bool right, ref bool fire, ref bool jump, ref bool dash,
        ref bool special, ref bool leftPunch, ref bool rightPunch, ref bool Rup, ref bool Rdown, ref bool Rleft, ref bool Rright, ref bool drink,
        ref bool leftKick, ref bool rightKick)
    {
        mouseY = Mathf.Clamp(Input.GetAxis("Mouse Y"), -1f, 1f);
        mouseX = Mathf.Clamp(Input.GetAxis("Mouse X"), -1f, 1f);

        if (Input.GetKey(keyPlayer1Fire)) fire = true;
        if (Input.GetKey(keyPlayer1Special)) special = true;
        if (Input.GetKeyDown(keyPlayer1Jump)) jump = true;
        if (Input.GetKey(keyPlayer1Up)) up = true;
        if (Input.GetKey(keyPlayer1Down)) down = true;
        if (Input.GetKey(keyPlayer1Left)) left = true;
        if (Input.GetKey(keyPlayer1Right)) right = true;
        if (Input.GetKey(keyPlayer1Drink)) drink = true;
        if (Input.GetKey(keyPlayer1Lift)) Rup = true;
        if (Input.GetKey(keyPlayer1Drop)) Rdown = true;
        if (mouseY > 0.5f) jump = true;

        bool trigger = Input.GetAxisRaw("TriggersR_1") >= padStrikeTrigger || Input.GetAxisRaw("TriggersL_1") >= padStrikeTrigger;
        bool b0 = Input.GetMouseButton(0) || trigger, b1 = Input.GetMouseButton(1);
        if (b0) { leftPunch = true; leftKick = true; }
        if (b1) { rightPunch = true; rightKick = true; }
    }

    /// <summary>The second keyboard layout (arrows, comma and period); no pointer, no jump.</summary>
    public static void GetKeyboard2Input(ref bool up, ref bool down, ref bool left, ref bool right, ref bool fire, ref bool jump, ref bool dash,
        ref bool special)
    {
        if (Input.GetKey(keyPlayer2Fire)) fire = true;
        if (Input.GetKey(keyPlayer2Special)) special = true;
        if (Input.GetKey(keyPlayer2Up)) up = true;
        if (Input.GetKey(keyPlayer2Down)) down = true;
        if (Input.GetKey(keyPlayer2Left)) left = true;
        if (Input.GetKey(keyPlayer2Right)) right = true;
    }
}
