#pragma warning disable CS8981 // the name the game's scenes use for it
namespace Tumbleyard.Game.Camera;

using Tumbleyard.Platform.Core;

/// <summary>
/// Turns a world-space label or marker to face the main camera after every frame's updates. Each Euler angle of the
/// facing turn is multiplied by <see cref="freeRotation"/>: (0, 1, 0) keeps it upright, turning only about the vertical.
/// </summary>
public sealed class FaceCamera : Component
{
    public const string CameraTag = "MainCamera";

    /// <summary>The camera every FaceCamera faces, set by the first one to start.</summary>
    public static Transform? cam;
    public Vector3 freeRotation = Vector3.One;
    Vector3 eangles;

    static FaceCamera() => Engine.ResetHooks += () => cam = null;

    public override void Start()
    {
        if (cam is null || !cam) cam = SceneObject.FindWithTag(CameraTag)?.transform;
        if (cam is null) Log.Error($"FaceCamera on '{name}': no object tagged \"{CameraTag}\" to face");
    }

    public override void LateUpdate()
    {
        if (cam is null || !cam) return;
        var t = transform;
        t.LookAt(cam.position);
        t.Rotate(Vector3.UnitY, 180f, Space.Self);
        var e = t.eulerAngles;
        eangles = new Vector3(e.X * freeRotation.X, e.Y * freeRotation.Y, e.Z * freeRotation.Z);
        t.eulerAngles = eangles;
    }
}
