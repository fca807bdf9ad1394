namespace Tumbleyard.Game.Content;

using Tumbleyard.Game.Effects;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Rendering;
using Tumbleyard.Platform.UI;

/// <summary>The look the menu screens share: a deep blue backdrop, a centred card, titles and buttons.</summary>
public static class MenuLook
{
    public static readonly Color Backdrop = new(0.07f, 0.09f, 0.14f), BackdropGlow = new(0.16f, 0.2f, 0.3f),
        Card = new(0.13f, 0.16f, 0.22f, 0.96f), Muted = new(0.72f, 0.76f, 0.84f), BackColor = new(0.32f, 0.36f, 0.44f);
    public const float TitleSize = 44f, BodySize = 22f, ButtonHeight = 56f;

    /// <summary>A camera over an empty sky (nothing to draw but the interface) and a canvas on a full-screen backdrop.</summary>
    public static Canvas Screen()
    {
        var cam = new SceneObject("Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.backgroundColor = Backdrop;
        camera.horizonColor = BackdropGlow;
        var canvas = Widgets.Canvas("Canvas");
        var back = new SceneObject("Backdrop", canvas.transform).AddComponent<RectTransform>();
        back.Stretch();
        var img = back.sceneObject.AddComponent<Image>();
        img.color = Backdrop;
        img.raycastTarget = false;
        return canvas;
    }

    public static Image CardPanel(Canvas canvas, Vector2 size)
        => Widgets.Panel("Card", canvas.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, size, Card, 18f);

    public static Text Title(Transform card, string text, float y = -28f)
    {
        var t = Widgets.Label("Title", card, text, new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(640f, 60f), TitleSize, TextAnchor.MiddleCenter);
        t.bold = true;
        return t;
    }

    /// <summary>A button that plays <paramref name="sound"/> and then loads <paramref name="scene"/>.</summary>
    public static Button SceneButton(string name, Transform parent, string label, Vector2 anchor, Vector2 position, Vector2 size, string scene, string sound, Color? color = null)
    {
        var b = Widgets.Button(name, parent, label, anchor, position, size, color);
        AddSound(b, sound);
        b.onClick.Add<string>(null, "LoadScene", SceneManager.LoadScene, scene);
        return b;
    }

    public static void AddSound(Button b, string sound)
    {
        var audio = AudioManager.instance;
        if (EngineObject.Alive(audio)) b.onClick.Add<string>(audio, "Play", audio.Play, sound);
    }
}
