namespace Tumbleyard.Platform.Core;

/// <summary>Waits this many seconds of scaled game time (held by pause, stretched by slow motion). Reusable.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float seconds { get; set; } = seconds;
}
