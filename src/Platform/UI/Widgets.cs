/*
 * Each builder makes a scene object under the given parent, adds a rectangle and then the graphics
 * and controls, and returns the component a caller is likely to go on setting. Rect does the
 * placing for nearly all of them; FillLabel makes its own rectangle because it stretches instead
 * of sitting at an anchor. Button, Slider and Toggle put several graphics together and then hand
 * them to the control, which is added last. Nothing is remembered between calls: the only shared
 * data are the read-only colors, used when a caller passes none.
 */
namespace Tumbleyard.Platform.UI;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Rendering;

/// <summary>Ready-made widgets in the house style: builders that make the objects, graphics and wiring.</summary>
public static class Widgets
{
    /// <summary>
    /// The alpha of 0.78 lets some of what lies behind a panel show through.
    /// </summary>
    public static readonly Color PanelColor = new(0.09f, 0.11f, 0.15f, 0.78f);
    public static readonly Color ButtonColor = new(0.22f, 0.52f, 0.9f);
    public static readonly Color TrackColor = new(0.25f, 0.28f, 0.34f);
    public static readonly Color AccentColor = new(0.98f, 0.72f, 0.2f);
    public static readonly Color TextColor = new(0.96f, 0.97f, 1f);

    /// <summary>A screen canvas scaling from 1280×720.</summary>
    public static Canvas Canvas(string name = "Canvas", float matchWidthOrHeight = 0.5f)
    {
        var so = new SceneObject(name);
        var c = so.AddComponent<Canvas>();
        c.matchWidthOrHeight = matchWidthOrHeight;
        return c;
    }

    /// <summary>An empty object with a rectangle, anchored at <paramref name="anchor"/> with the same pivot.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var so = new SceneObject(name, parent);
        var rt = so.AddComponent<RectTransform>();
        rt.SetAnchor(anchor);
        // With the pivot equal to the anchor, the position is the offset between the same point of
        // child and parent. Anchor (0, 1) with position (24, -24) puts the child's top-left corner
        // 24 right of and 24 below the parent's top-left corner.
        rt.pivot = anchor;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    public static Image Panel(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null, float cornerRadius = 12f)
    {
        var rt = Rect(name, parent, anchor, position, size);
        var img = rt.sceneObject.AddComponent<Image>();
        // The parameter is nullable because a Color cannot be a compile-time default value; null
        // therefore stands for the house color.
        img.color = color ?? PanelColor;
        img.cornerRadius = cornerRadius;
        return img;
    }

    public static Text Label(string name, Transform parent, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 22f, TextAnchor alignment = TextAnchor.MiddleLeft, Color? color = null)
    {
        var rt = Rect(name, parent, anchor, position, size);
        var t = rt.sceneObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = alignment;
        t.color = color ?? TextColor;
        return t;
    }

    /// <summary>A text that fills its parent.</summary>
    public static Text FillLabel(Transform parent, string text, float fontSize, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        var so = new SceneObject("Text", parent);
        var rt = so.AddComponent<RectTransform>();
        rt.Stretch(8, 0, 8, 0);
        var t = so.AddComponent<Text>();
        t.text = text; t.fontSize = fontSize; t.alignment = alignment; t.color = color ?? TextColor;
        return t;
    }

    public static Button Button(string name, Transform parent, string label, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        var rt = Rect(name, parent, anchor, position, size);
        var img = rt.sceneObject.AddComponent<Image>();
        img.color = color ?? ButtonColor;
        img.cornerRadius = 10f;
        var b = rt.sceneObject.AddComponent<Button>();
        b.targetGraphic = img;
        // The text takes 45% of the height, capped at 26: a button 46 high gets 20.7, and the cap
        // applies from a height of about 58.
        FillLabel(rt.transform, label, Math.Min(26f, size.Y * 0.45f)).bold = true;
        return b;
    }

    /// <summary>A horizontal slider: a track, a fill and a round handle.</summary>
    public static Slider Slider(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, float min = 0f, float max = 1f, float value = 0.5f)
    {
        var rt = Rect(name, parent, anchor, position, size);
        var track = rt.sceneObject.AddComponent<Image>();
        track.color = TrackColor;
        // A radius of half the height rounds the ends fully, such as 9 for a track 18 high.
        track.cornerRadius = size.Y * 0.5f;

        var fillSo = new SceneObject("Fill", rt.transform);
        var fillRt = fillSo.AddComponent<RectTransform>();
        var fill = fillSo.AddComponent<Image>();
        fill.color = AccentColor;
        fill.cornerRadius = size.Y * 0.5f;
        // The fill ignores the pointer, so a press on the filled part reaches the track, which
        // sits on the slider's own object.
        fill.raycastTarget = false;

        var handleSo = new SceneObject("Handle", rt.transform);
        var handleRt = handleSo.AddComponent<RectTransform>();
        handleRt.sizeDelta = new Vector2(size.Y * 1.6f, size.Y * 0.6f);
        var handle = handleSo.AddComponent<Image>();
        handle.color = Color.white;
        // This is half of the 1.6 heights the handle is wide: for a height of 18, a width of 28.8
        // and a radius of 14.4.
        handle.cornerRadius = size.Y * 0.8f;

        var s = rt.sceneObject.AddComponent<Slider>();
        s.fillRect = fillRt;
        s.handleRect = handleRt;
        s.targetGraphic = handle;
        // The range goes in before the value, so that the value is placed against its final
        // limits. Setting it without notice means no change event announces the starting value; a
        // caller that shows it must write it out itself.
        s.minValue = min;
        s.maxValue = max;
        s.SetValueWithoutNotify(value);
        return s;
    }

    /// <summary>A check box with a label to its right.</summary>
    public static Toggle Toggle(string name, Transform parent, string label, Vector2 anchor, Vector2 position, Vector2 size, bool isOn = true)
    {
        var rt = Rect(name, parent, anchor, position, size);
        var hit = rt.sceneObject.AddComponent<Image>();
        // The image draws nothing but spans the whole rectangle, so the label and the space beside
        // the box can be clicked too.
        hit.color = Color.clear;

        // The box is a square as high as the row, and the rest is measured from it. A toggle of
        // 200 by 30 gets a box of 30, a checkmark of 18, and a label that starts at 40, is 160
        // wide and has a font size of 21.
        float box = size.Y;
        var boxRt = Rect("Box", rt.transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(box, box));
        var boxImg = boxRt.sceneObject.AddComponent<Image>();
        boxImg.color = TrackColor;
        boxImg.cornerRadius = 6f;
        var checkRt = Rect("Checkmark", boxRt.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(box * 0.6f, box * 0.6f));
        var check = checkRt.sceneObject.AddComponent<Image>();
        check.color = AccentColor;
        check.cornerRadius = 4f;
        check.raycastTarget = false;

        Label("Label", rt.transform, label, new Vector2(0f, 0.5f), new Vector2(box + 10f, 0f), new Vector2(size.X - box - 10f, size.Y), Math.Min(24f, size.Y * 0.7f));

        var t = rt.sceneObject.AddComponent<Toggle>();
        t.targetGraphic = boxImg;
        t.graphic = check;
        // As with the slider, the starting state raises no event, so it must already agree with
        // whatever the toggle controls.
        t.SetIsOnWithoutNotify(isOn);
        return t;
    }
}
