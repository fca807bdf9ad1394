namespace Tumbleyard.Game.Match;

using System.Globalization;

/// <summary>What a fighter's stat label reads, on the menu and on the round-over screen alike.</summary>
public static class StatCaption
{
    /// <summary>
    /// <paramref name="format"/> with {0} the current value and {1} the top one ("30/40 HP", "Step 1/5"); an empty format
    /// keeps the plain <paramref name="prefix"/> and number.
    /// </summary>
    public static string Of(string format, string prefix, int value, int top)
        => format.Length == 0 ? prefix + value.ToString(CultureInfo.InvariantCulture) : string.Format(CultureInfo.InvariantCulture, format, value, top);
}
