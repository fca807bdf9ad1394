namespace Tumbleyard.Game.Character.Brain;

using Tumbleyard.Platform.Core;

/// <summary>
/// One character's buttons: sampled once per frame, with the previous sample kept beside the current one
/// so that a press or a release shows for exactly one frame.
/// </summary>
public sealed class CharacterInput : Component
{
    public bool left, right, up, down;
    bool fire, special, jump;
    bool extra;
    bool wasJump, wasFire, wasSpecial, wasUp, wasDown, wasLeft, wasRight;
    public bool leftPunch, rightPunch;
    public bool wasLeftPunch, wasRightPunch;
    public bool leftKick, rightKick;
    public bool wasLeftKick, wasRightKick;
    bool Rleft, Rright, Rup, Rdown;
    bool drink, wasdrunk;
    /// <summary>Which reader serves this character: 0 the first keyboard with the pointer, 1 the second layout.</summary>
    public int controllerID;
    /// <summary>Passed on to the reader.</summary>
    public float timerValue = 0.17f;
    /// <summary>
    /// A second reader, run after the controller's on every sample, for a fighter with buttons of its own (the legacy
    /// fighter's keys and pad buttons). Like the readers it only ever sets flags.
    /// </summary>
    public Action<CharacterInput>? extraReader;

    // the frame whose sample is held, so that a frame samples once whoever asks first
    int sampledFrame = -1;

    public override void Update() => SampleThisFrame();

    /// <summary>
    /// Takes this frame's sample unless it was already taken. The thinker calls it before its actions read the
    /// buttons, so that they see this frame's press whichever of the two components the engine updates first.
    /// </summary>
    public void SampleThisFrame()
    {
        if (sampledFrame == Time.frameCount) return;
        sampledFrame = Time.frameCount;
        Sample();
    }

    /// <summary>Moves the current sample to the previous one and reads the controls.</summary>
    void Sample()
    {
        wasLeft = left; wasRight = right; wasFire = fire; wasSpecial = special; wasJump = jump;
        wasUp = up; wasDown = down;
        wasLeftPunch = leftPunch; wasRightPunch = rightPunch;
        wasLeftKick = leftKick; wasRightKick = rightKick;
        wasdrunk = drink;

        left = right = up = down = false;
        fire = special = jump = extra = false;
        leftPunch = rightPunch = leftKick = rightKick = false;
        Rleft = Rright = Rup = Rdown = false;
        drink = false;

        if (controllerID > 4) return;
        InputReader.GetInput(controllerID, ref up, ref down, ref left, ref right, ref fire, ref jump, ref extra, ref special,
            ref leftPunch, ref rightPunch, ref Rup, ref Rdown, ref Rleft, ref Rright, ref drink, ref leftKick, ref rightKick, timerValue);
        extraReader?.Invoke(this);
    }

    public bool Jump() => jump && !wasJump;

    public bool PressFire() => fire && !wasFire;
    public bool ReleaseFire() => !fire && wasFire;
    public bool HoldFire() => fire;

    public bool PressSpecial() => special && !wasSpecial;
    public bool ReleaseSpecial() => !special && wasSpecial;
    public bool HoldSpecial() => special;

    public bool PressLeft() => left && !wasLeft;
    public bool PressRight() => right && !wasRight;
    public bool PressUp() => up && !wasUp;
    public bool PressDown() => down && !wasDown;

    public bool HoldLeft() => left && !right;
    public bool HoldRight() => right && !left;
    public bool HoldUp() => up && !down;
    public bool HoldDown() => down && !up;

    public bool PressLeftPunch() => leftPunch && !wasLeftPunch;
    public bool ReleaseLeftPunch() => !leftPunch && wasLeftPunch;
    public bool HoldLeftPunch() => leftPunch;

    public bool PressRightPunch() => rightPunch && !wasRightPunch;
    public bool ReleaseRightPunch() => !rightPunch && wasRightPunch;
    public bool HoldRightPunch() => rightPunch;

    public bool PressLeftKick() => leftKick && !wasLeftKick;
    public bool ReleaseLeftKick() => !leftKick && wasLeftKick;
    public bool HoldLeftKick() => leftKick;

    public bool PressRightKick() => rightKick && !wasRightKick;
    public bool ReleaseRightKick() => !rightKick && wasRightKick;
    public bool HoldRightKick() => rightKick;

    public bool RHoldLeft() => Rleft && !Rright;
    public bool RHoldRight() => Rright && !Rleft;
    public bool RHoldUp() => Rup && !Rdown;
    public bool RHoldDown() => Rdown && !Rup;

    public bool PressDrink() => drink && !wasdrunk;
    public bool ReleaseDrink() => !drink && wasdrunk;
    public bool HoldDrink() => drink;
}
