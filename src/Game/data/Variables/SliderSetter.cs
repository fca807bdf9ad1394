/*
 * Copies the variable's value to the slider unscaled in each Update, and does nothing while either
 * reference is unset.
 */
using Platform;
using Platform.UI;

namespace Variables
{
    /// <summary>Every frame the slider shows the variable.</summary>
    public class SliderSetter : Component
    {
        public Slider? Slider;
        public FloatVariable? Variable;

        public override void Update()
        {
            if (Slider is not null && Variable is not null) Slider.value = Variable.Value;
        }
    }
}
