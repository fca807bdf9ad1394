namespace Tumbleyard.Game.App;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.IO;
using Tumbleyard.Platform.Rendering;

/// <summary>
/// The cheaper picture. On a phone, when created, the world is drawn at half the screen's width and height. On a desktop
/// the window stays as the player set it and half resolution is the player's choice in the settings (off until chosen,
/// kept under "renderScale" in the preferences); the interface stays sharp either way.
/// </summary>
public class ScreenResolution : Component
{
    public const string PreferenceKey = "renderScale";
    public const float Half = 0.5f;

    public override void Awake()
    {
        bool phone = Application.deviceKind == DeviceKind.Phone;
        Screen.renderScale = phone ? Half : Preferences.GetFloat(PreferenceKey, 1f);
    }

    /// <summary>Whether the world is drawn at half resolution now.</summary>
    public static bool halfResolution => Screen.renderScale < 1f;

    /// <summary>The player's choice: half resolution on or off, applied at once and stored.</summary>
    public void SetHalfResolution(bool value)
    {
        Screen.renderScale = value ? Half : 1f;
        Preferences.SetFloat(PreferenceKey, Screen.renderScale);
        Preferences.Save();
    }

    /// <summary>The rendering size for a screen drawn at half resolution: integer halves, rounded down.</summary>
    public static (int width, int height) HalfSize(int width, int height) => (width / 2, height / 2);
}
