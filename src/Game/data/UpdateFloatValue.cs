using Platform;
using Platform.UI;

namespace tumbleyard;

/// <summary>Shows a float variable in its own label every frame with two decimals.</summary>
public class UpdateFloatValue : Component
{
    public SO.FloatVariable? inputValue;
    public Text? outputText;
    float shown = float.NaN;

    public override void Awake() => outputText = GetComponent<Text>();

    public override void Update()
    {
        if (inputValue is null || outputText is null || inputValue.value.Equals(shown)) return;
        shown = inputValue.value;
        outputText.text = shown.ToString("F2", System.Globalization.CultureInfo.InvariantCulture);
    }
}
