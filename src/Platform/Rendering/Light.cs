namespace Tumbleyard.Platform.Rendering;

using Tumbleyard.Platform.Core;

/// <summary>A directional light (the sun): it shines along its transform's forward.</summary>
public sealed class Light : Component
{
    static readonly List<Light> enabledLights = new();
    public Color color = new(1f, 0.97f, 0.9f);
    public float intensity = 1f;
    public bool shadows = true;
    /// <summary>How dark full shadow is: 1 leaves only ambient light, 0 no shadow.</summary>
    public float shadowStrength = 0.85f;

    /// <summary>The first enabled light (the one that lights the scene).</summary>
    public static Light? sun => enabledLights.Count > 0 ? enabledLights[0] : null;

    public override void OnEnable() { if (!enabledLights.Contains(this)) enabledLights.Add(this); }
    public override void OnDisable() => enabledLights.Remove(this);
    public override void OnDestroy() => enabledLights.Remove(this);
    internal static void ResetAll() => enabledLights.Clear();
}
