using Platform;

namespace Variables
{
    /// <summary>Every frame sets an animator's float parameter to the variable.</summary>
    public class AnimatorParameterSetter : Component
    {
        public FloatVariable? Variable;
        public Animator? Animator;
        public string ParameterName = "";
        private int parameterHash;

        // the hash is taken from the name once, when the component is set up
        public override void Awake() => parameterHash = Animator.StringToHash(ParameterName);

        public override void Update()
        {
            if (Animator is null || Variable is null) return;
            Animator.SetFloat(parameterHash, Variable.Value);
        }
    }
}
