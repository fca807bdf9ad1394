namespace Tumbleyard.Platform.Replay;

using Tumbleyard.Platform.Core;

/// <summary>
/// A free camera that circles a point: dragging turns it (yaw about the vertical, pitch kept between
/// <see cref="MinPitch"/> and <see cref="MaxPitch"/>), the wheel moves it nearer or farther.
/// </summary>
public sealed class OrbitCamera
{
    public const float MinPitch = 5f, MaxPitch = 85f, MinDistance = 2f, MaxDistance = 40f;
    /// <summary>Degrees turned per pixel dragged.</summary>
    public const float DegreesPerPixel = 0.3f;
    /// <summary>Each notch of the wheel moves the camera this share of its distance nearer.</summary>
    public const float ZoomPerNotch = 0.12f;

    public Vector3 target;
    public float yaw, pitch = 35f, distance = 10f;

    /// <summary>Starts from a camera's pose: the same place, looking at the point <paramref name="distanceAhead"/> in front of it.</summary>
    public void TakeOver(Vector3 position, Quaternion rotation, float distanceAhead)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        distance = Math.Clamp(distanceAhead, MinDistance, MaxDistance);
        target = position + forward * distance;
        var back = -forward;
        pitch = Math.Clamp(MathF.Asin(Math.Clamp(back.Y, -1f, 1f)) * Mathf.Rad2Deg, MinPitch, MaxPitch);
        yaw = MathF.Atan2(back.X, back.Z) * Mathf.Rad2Deg;
    }

    public void Drag(Vector2 pixels)
    {
        yaw += pixels.X * DegreesPerPixel;
        pitch = Math.Clamp(pitch + pixels.Y * DegreesPerPixel, MinPitch, MaxPitch);
    }

    public void Zoom(float notches) => distance = Math.Clamp(distance * MathF.Pow(1f - ZoomPerNotch, notches), MinDistance, MaxDistance);

    public Vector3 position
    {
        get
        {
            float y = yaw * Mathf.Deg2Rad, p = pitch * Mathf.Deg2Rad;
            var back = new Vector3(MathF.Sin(y) * MathF.Cos(p), MathF.Sin(p), MathF.Cos(y) * MathF.Cos(p));
            return target + back * distance;
        }
    }

    public Quaternion rotation => Quat.LookRotation(Vector3.Normalize(target - position));
}
