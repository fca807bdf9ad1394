namespace Tumbleyard.Platform.CameraRig;

using Tumbleyard.Platform.Core;

/// <summary>One member of a <see cref="TargetGroup"/>: a transform, how much it counts, and how much room it needs round it.</summary>
public struct TargetGroupMember
{
    public Transform? target;
    public float weight;
    public float radius;

    public TargetGroupMember(Transform target, float weight, float radius)
    {
        this.target = target;
        this.weight = weight;
        this.radius = radius;
    }
}
