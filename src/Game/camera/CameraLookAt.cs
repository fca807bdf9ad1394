namespace Tumbleyard.Game.Camera;

using Tumbleyard.Platform.CameraRig;
using Tumbleyard.Platform.Core;

/// <summary>
/// Points a virtual camera at one transform, at creation and every frame, so a new <see cref="target"/> retargets it in
/// the next frame. Without a <see cref="pivot"/> the camera follows and looks at the target. With one, the camera stays
/// on the pivot and turns with it: the pivot swings about the vertical to face the target's bearing (closing by a
/// factor e every <see cref="turnTime"/> seconds) and the camera looks at the target, so the view turns from one
/// fighter on a circle to the next instead of sliding.
/// </summary>
public sealed class CameraLookAt : Component
{
    public Transform? target;
    /// <summary>Not used.</summary>
    public int speed = 5;
    public VirtualCamera? virtCamera;
    public Transform? pivot;
    public float turnTime = 0.25f;

    public override void Awake() => Aim(0f);

    public override void Update() => Aim(Time.unscaledDeltaTime);

    void Aim(float dt)
    {
        if (virtCamera is null) return;
        virtCamera.lookAt = target;
        if (pivot is null)
        {
            virtCamera.follow = target;
            return;
        }
        virtCamera.follow = null;
        if (!EngineObject.Alive(target)) return;
        var flat = (target.position - pivot.position) with { Y = 0f };
        if (flat.LengthSquared() < 1e-8f) return;
        var want = Quat.LookRotation(Vector3.Normalize(flat), Vector3.UnitY);
        float k = turnTime > 0f && dt > 0f ? 1f - MathF.Exp(-dt / turnTime) : 1f;
        pivot.rotation = Quaternion.Normalize(Quaternion.Slerp(pivot.rotation, want, k));
    }
}
