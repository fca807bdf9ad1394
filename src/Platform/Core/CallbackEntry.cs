namespace Tumbleyard.Platform.Core;

/// <summary>One authored call of a callback list: a target, the name of its operation, and the bound call.</summary>
public sealed class CallbackEntry
{
    public EngineObject? target { get; }
    public string methodName { get; }
    /// <summary>The constant argument fixed when the call was authored, if it was given through <see cref="CallbackList.Add{TArg}"/>.</summary>
    public object? argument { get; }
    internal readonly Action? constantCall;
    internal readonly Delegate? dynamicCall;

    internal CallbackEntry(EngineObject? target, string methodName, Action? constantCall, Delegate? dynamicCall, object? argument = null)
    {
        this.target = target;
        this.methodName = methodName;
        this.constantCall = constantCall;
        this.dynamicCall = dynamicCall;
        this.argument = argument;
    }

    public bool takesRuntimeArgument => dynamicCall is not null;
}
