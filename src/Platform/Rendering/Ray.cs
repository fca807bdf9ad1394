/*
 * Keeps the direction normalized on both ways in, constructor and setter, so GetPoint's distance
 * is a length along the ray. A default Ray skips both and has a zero direction.
 */
namespace Tumbleyard.Platform.Rendering;

using Tumbleyard.Platform.Core;

/// <summary>A half line: an origin and a unit direction.</summary>
public struct Ray
{
    Vector3 dir;
    public Vector3 origin;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        dir = Vec3.Normalized(direction);
    }

    public Vector3 direction { readonly get => dir; set => dir = Vec3.Normalized(value); }

    public readonly Vector3 GetPoint(float distance) => origin + dir * distance;

    public override readonly string ToString() => $"Origin: {origin}, Dir: {dir}";
}
