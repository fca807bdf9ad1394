namespace Tumbleyard.Platform.UI;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Rendering;

/// <summary>
/// Where a widget sits inside its parent's rectangle, in canvas units with y up and (0, 0) at the parent's bottom-left:
/// the anchors are fractions of the parent, the pivot a fraction of this rectangle,
/// <see cref="anchoredPosition"/> moves the pivot from the anchors' reference point and <see cref="sizeDelta"/> adds to the anchors' span.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>Sets both anchors to one point.</summary>
    public void SetAnchor(Vector2 a) { anchorMin = a; anchorMax = a; }

    /// <summary>Stretches over the whole parent with the given insets (left, bottom, right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One; pivot = new Vector2(0.5f, 0.5f);
        anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
    }

    /// <summary>This rectangle in canvas units: (x, y) its bottom-left corner, (z, w) its size.</summary>
    public Vector4 rectInCanvas
    {
        get
        {
            var parent = ParentRect(out _, out var scale);
            return Resolve(parent, scale, out _);
        }
    }

    /// <summary>
    /// The rectangle inside its parent's. The transform's local scale (x, y) grows or shrinks it about its pivot, and with
    /// it everything below: a child's offsets and sizes are multiplied by the scale of every rectangle above it.
    /// </summary>
    internal Vector4 Resolve(Vector4 parent, Vector2 parentScale, out Vector2 scale)
    {
        var pMin = new Vector2(parent.X, parent.Y);
        var pSize = new Vector2(parent.Z, parent.W);
        var aMin = pMin + anchorMin * pSize;
        var aMax = pMin + anchorMax * pSize;
        var own = new Vector2(transform.localScale.X, transform.localScale.Y);
        scale = parentScale * own;
        var size = (aMax - aMin + sizeDelta * parentScale) * own;
        var pivotPos = aMin + (aMax - aMin) * pivot + anchoredPosition * parentScale;
        var min = pivotPos - size * pivot;
        return new Vector4(min.X, min.Y, size.X, size.Y);
    }

    internal Vector4 ParentRect(out Canvas? canvas) => ParentRect(out canvas, out _);

    internal Vector4 ParentRect(out Canvas? canvas, out Vector2 scale)
    {
        canvas = null;
        scale = Vector2.One;
        var p = transform.parent;
        while (p is not null)
        {
            var rt = p.sceneObject.GetComponent<RectTransform>();
            if (rt is not null) return rt.Resolve(rt.ParentRect(out canvas, out var above), above, out scale);
            var cv = p.sceneObject.GetComponent<Canvas>();
            if (cv is not null) { canvas = cv; return cv.rootRect; }
            p = p.parent;
        }
        canvas = sceneObject.GetComponent<Canvas>();
        return canvas?.rootRect ?? new Vector4(0, 0, Screen.width, Screen.height);
    }

    /// <summary>The scale this rectangle is drawn at: its own and that of every rectangle above it (text and corners follow it).</summary>
    public Vector2 drawScale
    {
        get
        {
            var parent = ParentRect(out _, out var above);
            Resolve(parent, above, out var scale);
            return scale;
        }
    }

    /// <summary>The canvas this widget belongs to (the nearest one above it).</summary>
    public Canvas? canvas
    {
        get
        {
            for (var t = transform; t is not null; t = t.parent)
            {
                var c = t.sceneObject.GetComponent<Canvas>();
                if (c is not null) return c;
            }
            return null;
        }
    }

    /// <summary>The rectangle in screen pixels: x, y of the top-left corner, z, w its size.</summary>
    public Vector4 screenRect
    {
        get
        {
            var r = rectInCanvas;
            float s = canvas?.scaleFactor ?? 1f;
            return new Vector4(r.X * s, Screen.height - (r.Y + r.W) * s, r.Z * s, r.W * s);
        }
    }

    /// <summary>True when a screen point (pixels, top-left origin) is inside this rectangle.</summary>
    public bool Contains(Vector2 screenPoint)
    {
        var r = screenRect;
        return screenPoint.X >= r.X && screenPoint.X <= r.X + r.Z && screenPoint.Y >= r.Y && screenPoint.Y <= r.Y + r.W;
    }
}
