using Platform;

namespace tumbleyard;

/// <summary>
/// Reads the controls for one controller number into button flags. The readers only ever set flags;
/// the key bindings are fixed when the class is first used (see <see cref="KeyBindings"/>).
/// </summary>
public sealed class InputReader : Component
{
    static InputReader? instance;

    public static readonly KeyCode keyPlayer1Fire = KeyBindings.Player1Fire;
    public static readonly KeyCode keyPlayer2Fire = KeyBindings.Player2Fire;
    public static readonly KeyCode keyPlayer1Special = KeyBindings.Player1Special;
    public static readonly KeyCode keyPlayer2Special = KeyBindings.Player2Special;
    public static readonly KeyCode keyPlayer1Up = KeyBindings.Player1Up;
    public static readonly KeyCode keyPlayer2Up = KeyBindings.Player2Up;
    public static readonly KeyCode keyPlayer1Down = KeyBindings.Player1Down;
    public static readonly KeyCode keyPlayer2Down = KeyBindings.Player2Down;
    public static readonly KeyCode keyPlayer1Left = KeyBindings.Player1Left;
    public static readonly KeyCode keyPlayer2Left = KeyBindings.Player2Left;
    public static readonly KeyCode keyPlayer1Right = KeyBindings.Player1Right;
    public static readonly KeyCode keyPlayer2Right = KeyBindings.Player2Right;
    public static readonly KeyCode keyPlayer1Lift = KeyBindings.Player1Lift;
    public static readonly KeyCode keyPlayer1Drop = KeyBindings.Player1Drop;
    public static readonly KeyCode keyPlayer1Jump = KeyBindings.Player1Jump;
    public static readonly KeyCode keyPlayer1Drink = KeyBindings.Player1Drink;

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

    /// <summary>The first keyboard with the pointer: pointer button 0 is the left punch and kick, button 1 the right ones.</summary>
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

        bool b0 = Input.GetMouseButton(0), b1 = Input.GetMouseButton(1);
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
