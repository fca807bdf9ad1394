using Platform;

namespace Variables
{
    /// <summary>Plays its sound while the variable is under the threshold and stops it once it is back at or above.</summary>
    public class VariableAudioTrigger : Component
    {
        public AudioSource? AudioSource;
        public FloatVariable? Variable;
        public FloatReference LowThreshold;

        public override void Update()
        {
            if (AudioSource is null || Variable is null) return;
            bool low = Variable.Value < LowThreshold.Value;
            if (low && !AudioSource.isPlaying) AudioSource.Play();
            else if (!low && AudioSource.isPlaying) AudioSource.Stop();
        }
    }
}
