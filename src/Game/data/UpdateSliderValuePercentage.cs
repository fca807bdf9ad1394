namespace Tumbleyard.Game.Data;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.UI;

/// <summary>
/// Shows one int variable as a share of another: the whole percent in <see cref="Percentage"/> and on its own
/// slider, and the fraction on an optional progress bar. The maximum must be above zero.
/// </summary>
public class UpdateSliderValuePercentage : Component
{
    public IntVariable? currentValue, maxValue, Percentage;
    public Slider? slider;
    public ProgressBar? progress;
    bool reported;

    public override void Awake() => Refresh();
    public override void Start() => Refresh();
    public override void Update() => UpdateSliderInt();

    void Refresh()
    {
        slider = GetComponent<Slider>();
        if (!TryPercent(out float p)) return;
        if (slider is not null) slider.value = p;
        if (Percentage is not null) Percentage.value = Rounded(p);
    }

    public void UpdateSliderInt()
    {
        if (!TryPercent(out float p)) return;
        int whole = Rounded(p);
        if (Percentage is not null) Percentage.value = whole;
        if (progress is not null) progress.SetProgress((float)currentValue!.value / maxValue!.value);
        if (slider is not null) slider.value = whole;
    }

    static int Rounded(float p) => (int)MathF.Round(p, MidpointRounding.ToEven);

    bool TryPercent(out float p)
    {
        p = 0f;
        if (currentValue is null || maxValue is null) return false;
        if (maxValue.value <= 0)
        {
            if (!reported) Log.Error($"UpdateSliderValuePercentage on '{name}': the maximum {maxValue.name} is {maxValue.value}; it must be above zero");
            reported = true;
            return false;
        }
        p = (float)currentValue.value / maxValue.value * 100f;
        return true;
    }
}
