/*
 * Raise reads the shared bool at the moment of the call, so a later change to it runs nothing by
 * itself.
 */
namespace Tumbleyard.Game.Data;

using Tumbleyard.Platform.Core;

/// <summary>Runs <see cref="IfTrue"/> or <see cref="IfFalse"/> by a bool variable.</summary>
public class ConditionalEvent_BoolVariable : LifeCycleEventRaiser
{
    public BoolVariable? targetBool;
    public CallbackList IfTrue = new(), IfFalse = new();

    public override void Raise()
    {
        // With no variable, neither list runs, not even IfFalse.
        if (targetBool is null) { Log.Warning("Bool Variable not assigned on Conditional Event " + sceneObject.name); return; }
        if (targetBool.value) IfTrue.Invoke();
        else IfFalse.Invoke();
    }
}
