namespace Tumbleyard.Platform.UI;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Rendering;

/// <summary>A visible widget: a rectangle with a colour. It sits on (and adds, if missing) a <see cref="RectTransform"/>.</summary>
public abstract class Graphic : Component
{
    RectTransform? rt;
    public Color color = Color.white;
    /// <summary>Whether the pointer can hit this widget.</summary>
    public bool raycastTarget = true;
    /// <summary>Set by a selectable that uses this graphic to show its state.</summary>
    internal Color tint = Color.white;
    /// <summary>A colour laid over the widget's own by <see cref="blendAmount"/> (0 none, 1 all): animations use it, so the
    /// colour the game sets is left alone.</summary>
    public Color blendColor = Color.white;
    public float blendAmount;

    public RectTransform rectTransform
    {
        get
        {
            if (rt is null || rt.IsDestroyed) rt = sceneObject.GetComponent<RectTransform>() ?? sceneObject.AddComponent<RectTransform>();
            return rt;
        }
    }

    public override void Awake() => _ = rectTransform;

    /// <summary>Draws into a screen rectangle (x, y top-left, z, w size) with the groups' alpha.</summary>
    internal abstract void Draw(Vector4 screenRect, float alpha, float scale);

    internal Color DrawColor(float alpha)
    {
        var c = color * tint;
        if (blendAmount > 0f)
        {
            float a = c.a;
            c = Color.Lerp(c, blendColor, Mathf.Clamp01(blendAmount));
            c.a = a;
        }
        c.a *= alpha;
        return c;
    }
}
