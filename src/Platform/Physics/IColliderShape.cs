namespace Tumbleyard.Platform.Physics;

/// <summary>A simulation shape that knows the collider it was made for.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }

    /// <summary>Its collider's ignore group, kept on the shape so that the broad phase's per-pair filter reads it without going to the collider.</summary>
    int IgnoreGroup { get; set; }
}
