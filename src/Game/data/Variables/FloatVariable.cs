/*
 * Keeps one mutable float in an asset, so components that reference the same asset read and change
 * the same number. The overloads taking another variable copy or add its current value; null logs
 * a warning and leaves Value unchanged.
 */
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
}
