namespace Tumbleyard.Platform.Rendering;

using Tumbleyard.Platform.Core;

/// <summary>
/// A camera looking along its transform's +Z with +Y up; +X appears on the right of the picture.
/// Screen points are pixels from the top-left corner, y down; a screen point's z is the depth in front of the camera.
/// </summary>
public sealed class Camera : Component
{
    static readonly List<Camera> enabledCameras = new();

    float fov = 60f, near = 0.3f, far = 1000f, orthoSize = 5f;

    /// <summary>Vertical field of view in degrees (1..179).</summary>
    public float fieldOfView { get => fov; set => fov = Math.Clamp(float.IsFinite(value) ? value : 60f, 1f, 179f); }
    public float nearClipPlane { get => near; set => near = float.IsFinite(value) && value > 1e-4f ? value : 1e-4f; }
    public float farClipPlane { get => far; set => far = float.IsFinite(value) ? value : 1000f; }
    public Color backgroundColor = new(0.55f, 0.72f, 0.9f);
    /// <summary>The sky's colour near the horizon (the background fades from <see cref="backgroundColor"/> at the top to this).</summary>
    public Color horizonColor = new(0.86f, 0.91f, 0.95f);
    public bool orthographic;
    /// <summary>Half the view's height in world units when orthographic.</summary>
    public float orthographicSize { get => orthoSize; set => orthoSize = value > 1e-4f ? value : 1e-4f; }
    /// <summary>Cameras draw in increasing depth.</summary>
    public float depth;

    public int pixelWidth => Screen.width;
    public int pixelHeight => Screen.height;
    public float aspect => (float)pixelWidth / Math.Max(1, pixelHeight);

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? main
    {
        get
        {
            for (int i = 0; i < enabledCameras.Count; i++)
            {
                var c = enabledCameras[i];
                if (c.sceneObject.CompareTag("MainCamera")) return c;
            }
            return null;
        }
    }

    public static IReadOnlyList<Camera> allCameras => enabledCameras;
    public static int allCamerasCount => enabledCameras.Count;

    public override void OnEnable() { if (!enabledCameras.Contains(this)) enabledCameras.Add(this); }
    public override void OnDisable() => enabledCameras.Remove(this);
    public override void OnDestroy() => enabledCameras.Remove(this);
    internal static void ResetAll() => enabledCameras.Clear();

    float TanHalf => MathF.Tan(fov * 0.5f * Mathf.Deg2Rad);

    /// <summary>A world point in the camera's own axes (x right, y up, z forward).</summary>
    public Vector3 WorldToCameraPoint(Vector3 p)
    {
        var t = transform;
        return Vector3.Transform(p - t.position, Quaternion.Conjugate(t.rotation));
    }

    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var c = WorldToCameraPoint(worldPoint);
        float w = pixelWidth, h = pixelHeight;
        float nx, ny;
        if (orthographic)
        {
            nx = c.X / (orthoSize * aspect);
            ny = c.Y / orthoSize;
        }
        else
        {
            float z = MathF.Abs(c.Z) < 1e-6f ? 1e-6f : c.Z;
            float th = TanHalf;
            nx = c.X / (z * th * aspect);
            ny = c.Y / (z * th);
        }
        return new Vector3((nx + 1f) * 0.5f * w, (1f - ny) * 0.5f * h, c.Z);
    }

    /// <summary>A viewport point (0..1 from the bottom-left, as the usual engines give it) with depth.</summary>
    public Vector3 WorldToViewportPoint(Vector3 worldPoint)
    {
        var s = WorldToScreenPoint(worldPoint);
        return new Vector3(s.X / pixelWidth, 1f - s.Y / pixelHeight, s.Z);
    }

    /// <summary>A screen point (pixels, z = depth in front of the camera) taken into the world.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        float nx = screenPoint.X / pixelWidth * 2f - 1f;
        float ny = 1f - screenPoint.Y / pixelHeight * 2f;
        float z = screenPoint.Z;
        Vector3 c = orthographic
            ? new Vector3(nx * orthoSize * aspect, ny * orthoSize, z)
            : new Vector3(nx * TanHalf * aspect * z, ny * TanHalf * z, z);
        var t = transform;
        return t.position + Vector3.Transform(c, t.rotation);
    }

    /// <summary>The ray from the near plane through a screen point.</summary>
    public Ray ScreenPointToRay(Vector3 screenPoint)
    {
        var a = ScreenToWorldPoint(new Vector3(screenPoint.X, screenPoint.Y, near));
        if (orthographic) return new Ray(a, transform.forward);
        var b = ScreenToWorldPoint(new Vector3(screenPoint.X, screenPoint.Y, far));
        return new Ray(a, b - a);
    }

    /// <summary>View matrix (row vectors, System.Numerics order): world to the camera's axes, z forward.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            return Matrix4x4.CreateTranslation(-t.position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(t.rotation));
        }
    }
}
