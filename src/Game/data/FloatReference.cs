namespace Tumbleyard.Game.Data;

using Tumbleyard.Platform.Core;

/// <summary>
/// A constant or a shared <see cref="FloatVariable"/>, read and written through <see cref="Value"/>.
/// Embedded by value: copying one gives an independent constant (a shared variable stays shared).
/// Even the default value reads as a constant of 0.
/// </summary>
public struct FloatReference
{
    // Stored inverted so that default(FloatReference) uses its constant.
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

    /// <summary>The constant, or the variable's value. Writing through a variable changes it for every holder.
    /// With no variable assigned the constant stands in (and the log says so once per holder).</summary>
    public float Value
    {
        get => UsesVariable() ? Variable!.value : ConstantValue;
        set
        {
            if (UsesVariable()) Variable!.value = value;
            else ConstantValue = value;
        }
    }

    bool UsesVariable()
    {
        if (!useVariable) return false;
        if (Variable is not null) return true;
        if (!reportedMissing)
        {
            reportedMissing = true;
            Log.Error("FloatReference uses a variable but none is assigned; its constant stands in");
        }
        return false;
    }

    public static implicit operator float(FloatReference reference) => reference.Value;
}
