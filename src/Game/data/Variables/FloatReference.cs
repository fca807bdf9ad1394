using Platform;

namespace Variables
{
    /// <summary>A read-only constant or <see cref="FloatVariable"/> of the sample components, embedded by value;
    /// even the default value reads as a constant of 0.</summary>
    public struct FloatReference
    {
        bool useVariable;
        public float ConstantValue;
        public FloatVariable? Variable;
        bool reportedMissing;

        public FloatReference(float value)
        {
            ConstantValue = value;
        }

        public bool UseConstant
        {
            readonly get => !useVariable;
            set => useVariable = !value;
        }

        public float Value
        {
            get
            {
                if (!useVariable) return ConstantValue;
                if (Variable is not null) return Variable.Value;
                if (!reportedMissing)
                {
                    reportedMissing = true;
                    Log.Error("Variables.FloatReference uses a variable but none is assigned; its constant stands in");
                }
                return ConstantValue;
            }
        }

        public static implicit operator float(FloatReference reference) => reference.Value;
    }
}
