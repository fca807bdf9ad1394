/*
 * Scaling by the frame's time keeps the turning rate the same at any frame rate.
 */
namespace Tumbleyard.Showcase;

using Tumbleyard.Platform.Core;

/// <summary>Turns its object steadily.</summary>
public sealed class SandboxSpin : Component
{
    public Vector3 degreesPerSecond;
    public override void Update() => transform.Rotate(degreesPerSecond * Time.deltaTime, Space.World);
}
