/*
 * Plain value for an angular limit and its two contact settings, which the constructor leaves at
 * zero.
 */
namespace Tumbleyard.Platform.Physics;

/// <summary>An angular limit in degrees.</summary>
public struct SoftJointLimit
{
    public float limit;
    public float bounciness;
    public float contactDistance;

    public SoftJointLimit(float limit) { this.limit = limit; bounciness = 0f; contactDistance = 0f; }
}
