using Platform;
using Platform.UI;

namespace Variables
{
    /// <summary>Every frame fills an image by where the variable stands between Min and Max (held to 0..1).</summary>
    public class ImageFillSetter : Component
    {
        public FloatReference Variable, Min, Max;
        public Image? Image;

        public override void Update()
        {
            if (Image is null) return;
            Image.fillAmount = Mathf.Clamp01(Mathf.InverseLerp(Min.Value, Max.Value, Variable.Value));
        }
    }
}
