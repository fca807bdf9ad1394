namespace Tumbleyard.Platform.Rendering;

/// <summary>Scene-wide light settings.</summary>
public static class RenderSettings
{
    public static Color ambientLight = new(0.42f, 0.45f, 0.52f);
    /// <summary>Distance fog towards the horizon colour; 0 is off.</summary>
    public static float fogDensity = 0.012f;
    /// <summary>Half the width of the square the sun's shadow covers, centred in front of the main camera.</summary>
    public static float shadowDistance = 22f;

    public static void Reset()
    {
        ambientLight = new Color(0.42f, 0.45f, 0.52f);
        fogDensity = 0.012f;
        shadowDistance = 22f;
    }
}
