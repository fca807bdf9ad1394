namespace Tumbleyard.Platform.Navigation;

using Tumbleyard.Platform.Core;

/// <summary>
/// Puts a scene's own <see cref="NavBakeSettings"/> in it: after the scene loads, its walkable grid is baked with the settings
/// of the first enabled surface instead of the defaults. <see cref="BuildNavigation"/> bakes again after the scene's
/// static colliders changed.
/// </summary>
public sealed class NavSurface : Component
{
    public NavBakeSettings settings = new();

    public NavGrid? BuildNavigation() => NavGrid.BakeScene(settings);
}
