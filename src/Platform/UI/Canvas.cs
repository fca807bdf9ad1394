namespace Tumbleyard.Platform.UI;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Rendering;

/// <summary>
/// A screen-space canvas. Its widgets are laid out in reference units; the canvas scales them to the screen,
/// matching the width (0), the height (1) or a blend of the two.
/// </summary>
public sealed class Canvas : Component
{
    static readonly List<Canvas> enabledCanvases = new();

    public Vector2 referenceResolution = new(1280f, 720f);
    /// <summary>0 matches the reference width, 1 the height, between blends in log space.</summary>
    public float matchWidthOrHeight = 0.5f;
    /// <summary>Higher orders draw on top and get the pointer first; a change takes effect at once, also on an enabled canvas.</summary>
    public int sortingOrder
    {
        get => order;
        set
        {
            if (order == value) return;
            order = value;
            if (enabledCanvases.Contains(this)) SortCanvases();
        }
    }
    int order;

    public static IReadOnlyList<Canvas> all => enabledCanvases;

    public override void OnEnable()
    {
        if (!enabledCanvases.Contains(this)) enabledCanvases.Add(this);
        SortCanvases();
    }

    public override void OnDisable() => enabledCanvases.Remove(this);
    public override void OnDestroy() => enabledCanvases.Remove(this);
    internal static void ResetAll() => enabledCanvases.Clear();

    internal static void SortCanvases()
    {
        // insertion sort: stable, no allocation
        for (int i = 1; i < enabledCanvases.Count; i++)
        {
            var c = enabledCanvases[i];
            int j = i - 1;
            while (j >= 0 && enabledCanvases[j].sortingOrder > c.sortingOrder) { enabledCanvases[j + 1] = enabledCanvases[j]; j--; }
            enabledCanvases[j + 1] = c;
        }
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float scaleFactor
    {
        get
        {
            float rw = Math.Max(1f, referenceResolution.X), rh = Math.Max(1f, referenceResolution.Y);
            float lw = MathF.Log2(Math.Max(1, Screen.width) / rw), lh = MathF.Log2(Math.Max(1, Screen.height) / rh);
            float m = Mathf.Clamp01(matchWidthOrHeight);
            return MathF.Pow(2f, lw + (lh - lw) * m);
        }
    }

    /// <summary>The whole screen in canvas units.</summary>
    internal Vector4 rootRect
    {
        get
        {
            float s = scaleFactor;
            return new Vector4(0f, 0f, Screen.width / s, Screen.height / s);
        }
    }
}
