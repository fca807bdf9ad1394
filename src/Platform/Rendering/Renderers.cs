namespace Platform;

/// <summary>Something the scene renderer draws; registered while enabled.</summary>
public abstract class Renderer : Component
{
    internal int registryIndex = -1;
    public bool castShadows = true;
    public bool receiveShadows = true;
    public bool isVisible => isActiveAndEnabled;

    public override void OnEnable() => RenderRegistry.Add(this);
    public override void OnDisable() => RenderRegistry.Remove(this);
    public override void OnDestroy() => RenderRegistry.Remove(this);
}

/// <summary>Draws a mesh with a material, scaled, turned and placed by the transform.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh mesh = Mesh.Box;
    Material? mat;

    /// <summary>The renderer's own material (made on first use when none was given).</summary>
    public Material material { get => mat ??= new Material(); set => mat = value; }
    public Material? sharedMaterial { get => mat; set => mat = value; }

    public PrimitiveType primitive { get => mesh.primitive; set => mesh = Mesh.Of(value); }
}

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

/// <summary>Scene-wide light settings.</summary>
public static class RenderSettings
{
    public static Color ambientLight = new(0.42f, 0.45f, 0.52f);
    /// <summary>Distance fog towards the horizon colour; 0 is off.</summary>
    public static float fogDensity = 0.012f;
    /// <summary>Half the width of the square the sun's shadow covers, centred in front of the main camera.</summary>
    public static float shadowDistance = 22f;

    public static void Reset()
    {
        ambientLight = new Color(0.42f, 0.45f, 0.52f);
        fogDensity = 0.012f;
        shadowDistance = 22f;
    }
}

/// <summary>The live renderers, kept in a flat list without holes.</summary>
internal static class RenderRegistry
{
    public static readonly List<Renderer> items = new(1024);

    public static void Add(Renderer r)
    {
        if (r.registryIndex >= 0) return;
        r.registryIndex = items.Count;
        items.Add(r);
    }

    public static void Remove(Renderer r)
    {
        int i = r.registryIndex;
        if (i < 0) return;
        int last = items.Count - 1;
        if (i != last) { items[i] = items[last]; items[i].registryIndex = i; }
        items.RemoveAt(last);
        r.registryIndex = -1;
    }

    public static void Clear()
    {
        foreach (var r in items) r.registryIndex = -1;
        items.Clear();
    }
}
