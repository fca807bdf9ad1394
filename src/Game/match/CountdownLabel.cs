/*
 * Polls the countdown every frame and takes the text from strings built once for 0 to 30, so
 * showing those numbers allocates nothing.
 */
namespace Tumbleyard.Game.Match;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.UI;

/// <summary>Shows the revive countdown's whole seconds left on its own label, rewriting it only when the number changes.</summary>
public class CountdownLabel : Component
{
    public TimedEventSlider? countdown;
    Text? label;
    /// <summary>
    /// No clamped count equals this, so the first update writes the label.
    /// </summary>
    int shown = int.MinValue;
    static readonly string[] Numbers = MakeNumbers(30);

    public override void Awake() => label = GetComponent<Text>();

    public override void Update()
    {
        if (label is null || countdown is null) return;
        // Rounds up, so 2.3 shows 3; the small subtraction keeps 3.00005 at 3 instead of 4, and
        // negative time shows 0.
        int s = Math.Max(0, (int)MathF.Ceiling(countdown.currentTime - 1e-4f));
        if (s == shown) return;
        shown = s;
        label.text = s < Numbers.Length ? Numbers[s] : s.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    static string[] MakeNumbers(int n)
    {
        var a = new string[n + 1];
        for (int i = 0; i <= n; i++) a[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return a;
    }
}
