/*
 * The angle grows by speed in radians per second, and the position is recomputed from it, bobbing
 * three times a lap around 0.1 above the centre.
 */
namespace Tumbleyard.Showcase;

using Tumbleyard.Platform.Core;

/// <summary>Carries its object around a circle.</summary>
public sealed class SandboxOrbit : Component
{
    public Vector3 center;
    public float radius = 2f, speed = 1f;
    float angle;
    public override void Update()
    {
        angle += speed * Time.deltaTime;
        transform.position = center + new Vector3(MathF.Cos(angle) * radius, 0.25f * MathF.Sin(angle * 3f) + 0.1f, MathF.Sin(angle) * radius);
    }
}
