/*
 * Runs one of two callback lists by the order of two shared numbers, started by the inherited
 * enable and disable flags or by a direct call to Raise.
 */
namespace Tumbleyard.Game.Data;

using Tumbleyard.Platform.Core;

/// <summary>Compares two number variables as floats: <see cref="IfValue1IsLower"/> when the first is smaller, else <see cref="IfValue1IsHigher"/>.</summary>
public class NumberVariableToNumberVariable_Comparison : LifeCycleEventRaiser
{
    public NumberVariable? value1, value2;
    public CallbackList IfValue1IsLower = new(), IfValue1IsHigher = new();

    public override void Raise()
    {
        if (value1 is null || value2 is null)
        {
            Log.Warning("Number variable comparison doesn't have variables assigned! " + sceneObject.name);
            return;
        }
        // Equal values, and NaN on either side, go to IfValue1IsHigher.
        if (Read(value1) < Read(value2)) IfValue1IsLower.Invoke();
        else IfValue1IsHigher.Invoke();
    }

    /// <summary>
    /// Ints above 16777216 can lose precision as floats: 16777217 ties with 16777216.
    /// </summary>
    static float Read(NumberVariable v) => v switch
    {
        FloatVariable f => f.value,
        IntVariable i => i.value,
        _ => 0f,
    };
}
