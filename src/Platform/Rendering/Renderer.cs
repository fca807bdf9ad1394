/*
 * Ties drawing to the component's life through RenderRegistry; overrides of OnEnable and OnDisable
 * must call the base, as ParticleSystem does.
 */
namespace Tumbleyard.Platform.Rendering;

using Tumbleyard.Platform.Core;

/// <summary>Something the scene renderer draws; registered while enabled.</summary>
public abstract class Renderer : Component
{
    /// <summary>
    /// Slot in RenderRegistry.items, or -1 while unlisted, which makes a repeated Remove do
    /// nothing.
    /// </summary>
    internal int registryIndex = -1;
    public bool castShadows = true;
    public bool receiveShadows = true;
    public bool isVisible => isActiveAndEnabled;

    public override void OnEnable() => RenderRegistry.Add(this);
    public override void OnDisable() => RenderRegistry.Remove(this);
    public override void OnDestroy() => RenderRegistry.Remove(this);
}
