using Platform;
using Platform.Packages;

namespace tumbleyard;

/// <summary>Makes a virtual camera follow and look at one transform, from when it is made and every frame, so changing the target retargets it.</summary>
public sealed class CameraLookAt : Component
{
    public Transform? target;
    /// <summary>Not used.</summary>
    public int speed = 5;
    public VirtualCamera? virtCamera;

    public override void Awake() => Aim();

    public override void Update() => Aim();

    void Aim()
    {
        if (virtCamera is null) return;
        virtCamera.follow = target;
        virtCamera.lookAt = target;
    }
}
