namespace Tumbleyard.Game.Camera;

using Tumbleyard.Platform.Core;

/// <summary>
/// A side camera for two fighters: it stands beside the line between them, as far out as they are apart (each
/// horizontal component held to <see cref="maxZoomOut"/>), <see cref="upDistance"/> above their midpoint, and looks at it.
/// </summary>
public sealed class Fighter3DCamera : Component
{
    public SceneObject? charA, charB;
    /// <summary>Multiplier of the sideways vector.</summary>
    public float distance = 1f;
    /// <summary>Height above the midpoint.</summary>
    public float upDistance = 1f;
    /// <summary>Share of the way to the goal closed per second.</summary>
    public float snappyness = 5f;
    public Transform? camTransform;
    /// <summary>Bound of each horizontal component of the sideways vector.</summary>
    public float maxZoomOut = 6f;

    public override void Update()
    {
        if (charA is null || charB is null || camTransform is null) return;
        var a = charA.transform.position;
        var b = charB.transform.position;
        var mid = (a + b) * 0.5f;
        var goal = Goal(a, b, distance, upDistance, maxZoomOut);
        camTransform.position = Vector3.Lerp(camTransform.position, goal, Math.Clamp(Time.deltaTime * snappyness, 0f, 1f));
        camTransform.LookAt(mid);
    }

    /// <summary>The midpoint plus (B − A) × up, each horizontal component held to ±<paramref name="maxZoomOut"/>, times the distance, plus the height.</summary>
    public static Vector3 Goal(Vector3 a, Vector3 b, float distance, float upDistance, float maxZoomOut)
    {
        var s = Vector3.Cross(b - a, Vector3.UnitY);
        s.X = Math.Clamp(s.X, -maxZoomOut, maxZoomOut);
        s.Z = Math.Clamp(s.Z, -maxZoomOut, maxZoomOut);
        return (a + b) * 0.5f + s * distance + Vector3.UnitY * upDistance;
    }
}
