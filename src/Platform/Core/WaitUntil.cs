namespace Tumbleyard.Platform.Core;

/// <summary>Waits until the condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    internal readonly Func<bool> condition = condition;
}
