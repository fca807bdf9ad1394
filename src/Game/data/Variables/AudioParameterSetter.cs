using Platform;
using Platform.Packages;

namespace Variables
{
    /// <summary>Every frame puts a curve's value on a mixer parameter, the curve read at where the variable stands between Min and Max (held to 0..1).</summary>
    public class AudioParameterSetter : Component
    {
        public AudioMixer? Mixer;
        public string ParameterName = "";
        public FloatReference Variable, Min, Max;
        public AnimationCurve Curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

        public override void Update()
        {
            if (Mixer is null) return;
            Mixer.SetFloat(ParameterName, Curve.Evaluate(Mathf.InverseLerp(Min.Value, Max.Value, Variable.Value)));
        }
    }
}
