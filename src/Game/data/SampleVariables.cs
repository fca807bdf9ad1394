using Platform;

namespace Variables
{
    /// <summary>A shared float of the sample components.</summary>
    public class FloatVariable : DataAsset
    {
        public float Value;

        public void SetValue(float value) => Value = value;

        public void SetValue(FloatVariable? value)
        {
            if (value is null) { Log.Warning($"{name}: SetValue was given no variable"); return; }
            Value = value.Value;
        }

        public void ApplyChange(float amount) => Value += amount;

        public void ApplyChange(FloatVariable? amount)
        {
            if (amount is null) { Log.Warning($"{name}: ApplyChange was given no variable"); return; }
            Value += amount.Value;
        }
    }

    /// <summary>A shared text of the sample components; empty, never absent, at first.</summary>
    public class StringVariable : DataAsset
    {
        private string value = "";

        public string Value
        {
            get => value;
            set => this.value = value;
        }
    }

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
