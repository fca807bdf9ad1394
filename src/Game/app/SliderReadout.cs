namespace Tumbleyard.Game.App;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.UI;

/// <summary>Shows a slider's value in a label, formatted (for example "{0:0} %"), whenever it changes.</summary>
public class SliderReadout : Component
{
    public Slider? slider;
    public Text? label;
    public string format = "{0:0.0}";
    float shown = float.NaN;

    public override void Update()
    {
        if (slider is null || label is null || slider.value == shown) return;
        shown = slider.value;
        label.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, shown);
    }
}
