namespace Tumbleyard.Platform.Navigation;

using Tumbleyard.Platform.Physics;

/// <summary>
/// How a <see cref="NavGrid"/> is baked: the size of its cells and the agent it is made for. Every agent of a scene shares it:
/// the grid keeps the agent's centre <see cref="agentRadius"/> away from walls and ledges, so a path along it clears them.
/// </summary>
public sealed class NavBakeSettings
{
    /// <summary>Side of one square cell, metres. Smaller is finer and slower to plan on.</summary>
    public float cellSize = 0.25f;
    /// <summary>Clearance kept between the agent's centre and any obstacle or drop.</summary>
    public float agentRadius = 0.4f;
    /// <summary>Free height needed above a floor to stand on it.</summary>
    public float agentHeight = 1.8f;
    /// <summary>Highest rise or drop between neighbouring cells that an agent walks over; obstacles lower than this do not block.</summary>
    public float maxStepHeight = 0.3f;
    /// <summary>Steepest floor still walkable, degrees.</summary>
    public float maxSlope = 45f;
    /// <summary>Layers whose static colliders count as floor and obstacles.</summary>
    public int layerMask = LayerMask.All;
    /// <summary>Part of the world to bake (only its x and z matter); empty: the box around all static colliders.</summary>
    public Bounds area;

    /// <summary>Cells the grid may have; a larger area is baked with coarser cells (and a warning).</summary>
    public const int MaxCells = 1 << 20;

    public NavBakeSettings Copy() => (NavBakeSettings)MemberwiseClone();
}
