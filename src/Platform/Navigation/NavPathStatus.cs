namespace Tumbleyard.Platform.Navigation;

/// <summary>Whether a planned path reaches the destination.</summary>
public enum NavPathStatus
{
    /// <summary>The path ends at the destination.</summary>
    Complete,
    /// <summary>The destination cannot be reached; the path ends at the reachable point nearest to it.</summary>
    Partial,
    /// <summary>No path: no grid, or no walkable cell near the start.</summary>
    Invalid,
}
