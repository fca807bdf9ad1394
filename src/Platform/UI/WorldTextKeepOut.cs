namespace Tumbleyard.Platform.UI;

using Tumbleyard.Platform.Core;

/// <summary>
/// Marks a widget as ground the texts standing in the world keep off (a panel of the fight's display): while it is on
/// show, a world text (a damage number, an alert) whose box would overlap its rectangle is drawn just outside it
/// instead, on the side that moves it least while keeping it on the screen. Areas are looked at in the order they were
/// enabled.
/// </summary>
public sealed class WorldTextKeepOut : Component
{
    static readonly List<WorldTextKeepOut> active = new();

    /// <summary>Screen pixels kept between a moved text and the area.</summary>
    public float gap = 4f;

    RectTransform? rect;

    public override void OnEnable()
    {
        rect = GetComponent<RectTransform>();
        if (!active.Contains(this)) active.Add(this);
    }

    public override void OnDisable() => active.Remove(this);

    /// <summary>
    /// Where a text box (its top-left corner and size, screen pixels) is drawn so that it overlaps no area on show: the
    /// nearest place beside one of the areas' edges that meets no area and stays on a screen of <paramref name="screen"/>
    /// pixels. A box that meets no area, or that no such place fits, stays where it is.
    /// </summary>
    public static Vector2 Clear(Vector2 topLeft, Vector2 size, Vector2 screen)
    {
        if (Free(topLeft, size)) return topLeft;
        var best = topLeft;
        float shortest = float.MaxValue;
        for (int i = 0; i < active.Count; i++)
        {
            if (!Bounds(active[i], out float left, out float top, out float right, out float bottom)) continue;
            Consider(new Vector2(topLeft.X, bottom));
            Consider(new Vector2(topLeft.X, top - size.Y));
            Consider(new Vector2(left - size.X, topLeft.Y));
            Consider(new Vector2(right, topLeft.Y));
        }
        return best;

        void Consider(Vector2 q)
        {
            if (q.X < 0f || q.Y < 0f || q.X + size.X > screen.X || q.Y + size.Y > screen.Y) return;
            float d = Vector2.Distance(q, topLeft);
            if (d < shortest && Free(q, size)) { shortest = d; best = q; }
        }
    }

    /// <summary>Whether a box meets no area on show.</summary>
    static bool Free(Vector2 p, Vector2 size)
    {
        for (int i = 0; i < active.Count; i++)
            if (Bounds(active[i], out float left, out float top, out float right, out float bottom)
                && p.X < right && p.X + size.X > left && p.Y < bottom && p.Y + size.Y > top) return false;
        return true;
    }

    /// <summary>An area's rectangle on the screen with its gap round it; false while it is not on show.</summary>
    static bool Bounds(WorldTextKeepOut a, out float left, out float top, out float right, out float bottom)
    {
        left = top = right = bottom = 0f;
        if (a.rect is null || !a.sceneObject.activeInHierarchy) return false;
        var r = a.rect.screenRect;
        (left, top, right, bottom) = (r.X - a.gap, r.Y - a.gap, r.X + r.Z + a.gap, r.Y + r.W + a.gap);
        return true;
    }
}
