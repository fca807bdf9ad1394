namespace Tumbleyard.Platform.Core;

/// <summary>The window build's host: the desktop window around the frame loop.</summary>
public interface IWindowHost : IFrameHost, IDisposable
{
    bool ShouldClose { get; }
    /// <summary>Real seconds the last frame took.</summary>
    float FrameTime { get; }
}
