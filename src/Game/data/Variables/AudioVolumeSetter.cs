using Platform;

namespace Variables
{
    /// <summary>Every frame puts a 0..1 level on a mixer parameter in decibels: 20 × log10(level), or -80 at 0 and below.</summary>
    public class AudioVolumeSetter : Component
    {
        public const float SilentDb = -80f;
        public AudioMixer? Mixer;
        public string ParameterName = "";
        public FloatVariable? Variable;

        public override void Update()
        {
            if (Mixer is null || Variable is null) return;
            Mixer.SetFloat(ParameterName, ToDecibels(Variable.Value));
        }

        public static float ToDecibels(float level) => level > 0f ? 20f * MathF.Log10(level) : SilentDb;
    }
}
