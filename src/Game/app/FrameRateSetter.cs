namespace Tumbleyard.Game.App;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.IO;

/// <summary>Caps the frame rate: when created and again before its first frame, the application's target becomes <see cref="targetFrameRate"/>.</summary>
public class FrameRateSetter : Component
{
    public int targetFrameRate = 30;

    public override void Awake() => Apply();

    public override void Start() => Apply();

    void Apply()
    {
        if (Application.targetFrameRate != targetFrameRate) Application.targetFrameRate = targetFrameRate;
    }
}
