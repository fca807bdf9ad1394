namespace Tumbleyard.Game.App;

using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Input;
using Tumbleyard.Platform.Rendering;
using Tumbleyard.Platform.UI;

/// <summary>
/// The controls screen: each walking key on a button that, once pressed, waits for the next key of the keyboard and
/// takes it (Escape, or the pad's B, leaves it as it was); a reset to the game's keys; the window's size, stepping
/// through the sizes it is handed, and the fullscreen switch. Every change is kept at once for the next launch.
/// </summary>
public sealed class ControlsMenu : Component
{
    /// <summary>One button per changeable key, in the order of <see cref="PlayerKeys.Actions"/>.</summary>
    public Button[] keyButtons = [];
    public Button? windowSizeButton;
    public Toggle? fullscreenToggle;
    /// <summary>The window sizes the size button steps through, smallest first.</summary>
    public (int width, int height)[] windowSizes = [];
    public const string WaitingText = "Press a key";

    int waiting = -1;

    public override void Start() => Refresh();

    public override void Update()
    {
        if (waiting < 0) return;
        var key = Input.KeyboardKeyDown();
        if (key == KeyCode.Escape || Input.GetKeyDown(GamePad.B)) { waiting = -1; Refresh(); return; }
        if (key == KeyCode.None) return;
        PlayerKeys.Set(PlayerKeys.Actions[waiting], key);
        waiting = -1;
        Refresh();
    }

    /// <summary>The button of key <paramref name="index"/> was pressed: wait for the key to give it.</summary>
    public void Listen(int index)
    {
        if ((uint)index >= (uint)keyButtons.Length) return;
        waiting = index;
        Refresh();
    }

    public void ResetKeys()
    {
        waiting = -1;
        PlayerKeys.Reset();
        Refresh();
    }

    /// <summary>The next size up from the window's own (the smallest after the largest).</summary>
    public void NextWindowSize()
    {
        if (windowSizes.Length == 0) return;
        var (w, h) = WindowedSize();
        int next = 0;
        for (int i = 0; i < windowSizes.Length; i++)
            if (windowSizes[i].width * windowSizes[i].height > w * h) { next = i; break; }
        var size = windowSizes[next];
        Screen.SetResolution(size.width, size.height);
        WindowSettings.Store(size.width, size.height, Screen.fullScreen);
        Refresh();
    }

    public void SetFullscreen(bool on)
    {
        Screen.fullScreen = on;
        var (w, h) = WindowedSize();
        WindowSettings.Store(w, h, on);
        Refresh();
    }

    static (int width, int height) WindowedSize() => WindowSettings.StoredSize() is { } kept && Screen.fullScreen ? kept : (Screen.width, Screen.height);

    void Refresh()
    {
        var keys = InputReader.bindings;
        for (int i = 0; i < keyButtons.Length && i < PlayerKeys.Actions.Length; i++)
            if (keyButtons[i].GetComponentInChildren<Text>() is { } label)
                label.text = i == waiting ? WaitingText : KeyName(PlayerKeys.Actions[i].get(keys));
        if (windowSizeButton?.GetComponentInChildren<Text>() is { } size)
        {
            var (w, h) = WindowedSize();
            size.text = $"{w} x {h}";
        }
        fullscreenToggle?.SetIsOnWithoutNotify(Screen.fullScreen);
    }

    /// <summary>A key as the screen shows it: letters and digits as themselves, others by their names.</summary>
    public static string KeyName(KeyCode k) => k switch
    {
        >= KeyCode.A and <= KeyCode.Z => ((char)('A' + (k - KeyCode.A))).ToString(),
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((char)('0' + (k - KeyCode.Alpha0))).ToString(),
        KeyCode.UpArrow => "Up arrow", KeyCode.DownArrow => "Down arrow", KeyCode.LeftArrow => "Left arrow", KeyCode.RightArrow => "Right arrow",
        _ => k.ToString(),
    };
}
