/*
 * Both fills are computed afresh from the running clock at each update, so nothing accumulates,
 * and a meter left null is skipped.
 */
namespace Tumbleyard.Showcase;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.UI;

/// <summary>Moves the panel's meters so the fills can be seen working.</summary>
public sealed class SandboxMeters : Component
{
    public Image? health, cooldown;
    public Text? cooldownLabel;
    /// <summary>
    /// No percentage equals -1, so the first update writes the label.
    /// </summary>
    int shownPercent = -1;
    public override void Update()
    {
        float t = Time.time;
        if (health is not null) health.fillAmount = 0.55f + 0.35f * MathF.Sin(t * 0.8f);
        if (cooldown is not null)
        {
            // The remainder restarts the charge every 2.5 seconds; at 3 seconds it is 0.2, shown
            // as 20%.
            float f = (t * 0.4f) % 1f;
            cooldown.fillAmount = f;
            int pct = (int)(f * 100f);
            if (pct != shownPercent && cooldownLabel is not null)
            {
                shownPercent = pct;
                cooldownLabel.text = Percent.Texts[pct];
            }
        }
    }

    static class Percent
    {
        public static readonly string[] Texts = Enumerable.Range(0, 101).Select(i => $"Charge {i}%").ToArray();
    }
}
