namespace Tumbleyard.Platform.Input;

/// <summary>A device or a script that reports input. Sources only add to the state (held keys are ORed).</summary>
public interface IInputSource
{
    void Sample(InputState state);
}
