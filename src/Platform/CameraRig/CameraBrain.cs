namespace Tumbleyard.Platform.CameraRig;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Rendering;

/// <summary>
/// Sits on the real camera's object and puts it, after all per-frame updates, at the pose of the live <see cref="VirtualCamera"/>
/// (the highest priority of the enabled ones). When another virtual camera goes live, the brain blends from the pose it showed
/// last to the new camera's over <see cref="blendTime"/> seconds, easing in and out (3s² − 2s³ of the time share s); 0 cuts.
/// With no virtual camera live the camera stays where it is. The <see cref="Camera"/> on the same object takes the field of view.
/// Screen shake belongs on a child of this object, so that the placement and the shake do not fight.
/// </summary>
public sealed class CameraBrain : Component
{
    public float blendTime = 1f;
    /// <summary>Runs on real time, so that slow motion and pauses do not slow the camera.</summary>
    public bool ignoreTimeScale;

    VirtualCamera? active;
    CameraPose shown, blendFrom;
    bool hasShown;
    float blendElapsed = float.PositiveInfinity;

    /// <summary>The virtual camera the brain follows, or null.</summary>
    public VirtualCamera? activeVirtualCamera => EngineObject.Alive(active) && active.isActiveAndEnabled ? active : null;

    public bool isBlending => blendElapsed < blendTime;

    public override void LateUpdate() => ManualUpdate(ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime);

    /// <summary>Places the camera for a frame of <paramref name="dt"/> seconds (called each frame after all updates).</summary>
    public void ManualUpdate(float dt)
    {
        var next = VirtualCamera.Highest();
        if (!ReferenceEquals(next, active))
        {
            if (next is not null)
            {
                next.SnapNextUpdate();
                if (hasShown && blendTime > 0f) { blendFrom = shown; blendElapsed = 0f; }
                else blendElapsed = float.PositiveInfinity;
            }
            active = next;
        }
        if (next is null) return;

        var pose = next.UpdatePose(dt);
        if (isBlending)
        {
            blendElapsed += dt;
            float s = Math.Clamp(blendElapsed / blendTime, 0f, 1f);
            pose = CameraPose.Lerp(blendFrom, pose, s * s * (3f - 2f * s));
        }
        shown = pose;
        hasShown = true;
        transform.SetPositionAndRotation(pose.position, pose.rotation);
        if (GetComponent<Camera>() is { } cam) cam.fieldOfView = pose.fieldOfView;
    }
}
