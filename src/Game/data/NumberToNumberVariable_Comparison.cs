namespace Tumbleyard.Game.Data;

using Tumbleyard.Platform.Core;

/// <summary>
/// Compares a number variable with a fixed number: <see cref="IfVariableIsLower"/> when below it, else (equal
/// included) <see cref="IfVariableIsHigher"/>. An int variable is compared with the number rounded half to even.
/// </summary>
public class NumberToNumberVariable_Comparison : LifeCycleEventRaiser
{
    public float fixedNumber;
    public NumberVariable? targetVariable;
    public CallbackList IfVariableIsLower = new(), IfVariableIsHigher = new();

    public override void Raise()
    {
        bool lower;
        switch (targetVariable)
        {
            case FloatVariable f: lower = f.value < fixedNumber; break;
            case IntVariable i: lower = i.value < (int)MathF.Round(fixedNumber, MidpointRounding.ToEven); break;
            case null:
                Log.Warning("No number variable assigned in a fixed number to numberVariable comparison! " + sceneObject.name);
                return;
            default:
                Log.Warning($"{sceneObject.name}: a {targetVariable.GetType().Name} is not a number this comparison reads");
                return;
        }
        if (lower) IfVariableIsLower.Invoke();
        else IfVariableIsHigher.Invoke();
    }
}
