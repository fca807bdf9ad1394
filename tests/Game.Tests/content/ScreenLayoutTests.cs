namespace Tumbleyard.Game.Tests.Content;

using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Content;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Rendering;
using Tumbleyard.Platform.UI;

/// <summary>
/// Every screen of the game at every window size from 640x480 to 2560x1440, laid out as it would be drawn: no text is
/// drawn over another text, none leaves the screen, and none is covered by a panel drawn after it (a card, a stats
/// panel). What lies under a full-screen backdrop that hides it (drawn at 85 % or more) is not on show and is left out;
/// a dimmer that lets the fight show through leaves it in, as does a text faded nearly out. A text's ink
/// is judged by its lines at about 0.6 of the font size per glyph.
/// </summary>
public sealed class ScreenLayoutTests : TempDataFolderTest
{
    public static readonly (int w, int h)[] Sizes = [(640, 480), (800, 600), (1280, 720), (1920, 1080), (2560, 1440)];

    /// <summary>The screens: every registered scene as it opens, and the states some of them move into.</summary>
    public static TheoryData<string, int, int> Screens()
    {
        var data = new TheoryData<string, int, int>();
        GameContent.RegisterAll();
        var screens = SceneManager.RegisteredNames.OrderBy(n => n, StringComparer.Ordinal).ToList();
        screens.AddRange([LockedFighter, Paused, Continue, LongestTip]);
        foreach (var s in screens)
            foreach (var (w, h) in Sizes) data.Add(s, w, h);
        return data;
    }

    const string LockedFighter = "MainMenu, a locked fighter", Paused = "Level21, paused", Continue = "Level21, the player down",
        LongestTip = "Level21, the longest tip in the banner";
    // glyphs are about this share of the font size wide (bold a little more)
    const float Glyph = 0.6f, BoldGlyph = 0.64f, Touch = 1f;

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_text_is_drawn_over_another_off_the_screen_or_under_a_panel(string screen, int w, int h)
    {
        GameContent.RegisterAll();
        Launch();
        Screen.SetSize(w, h);
        string scene = screen.Split(',')[0];
        SceneManager.LoadScene(scene);
        Frames(40);
        if (screen == LockedFighter) ClickNamed("RightArrow");
        if (screen == Paused) ClickNamed("PauseButton");
        if (screen == Continue) SceneObject.FindWithTag(PlayerFighter.Tag)!.GetComponent<CharacterHealth>()!.applyDamage(1e6f);
        if (screen == LongestTip)
        {
            var tutorial = EngineObject.FindFirstObjectByType<Tumbleyard.Game.App.TutorialManager>()!;
            LevelTutorial.Status.value = tutorial.randomTips.Values.MaxBy(tip => tip.Length)!;
            tutorial.OnShowTutorialStatus.Invoke();
        }
        Frames(screen == Continue ? 90 : 20);

        var drawn = DrawOrder();
        // a full-screen backdrop hides what was drawn before it
        int from = 0;
        for (int i = 0; i < drawn.Count; i++)
            if (drawn[i].g is Image && drawn[i].alpha * drawn[i].g.color.a >= 0.85f && Covers(drawn[i].rect, w, h)) from = i + 1;
        var texts = new List<(Text t, Vector4 ink, int at)>();
        for (int i = from; i < drawn.Count; i++)
            if (drawn[i].g is Text t && t.text.Trim().Length > 0 && drawn[i].alpha * t.color.a > 0.05f) texts.Add((t, Ink(t, drawn[i].rect, drawn[i].scale), i));

        var screenRect = new Vector4(0f, 0f, w, h);
        foreach (var (t, ink, at) in texts)
        {
            Assert.True(Inside(ink, screenRect), $"{screen} at {w}x{h}: \"{t.text}\" ({t.name}, {ink}) leaves the screen");
            foreach (var (u, inkU, atU) in texts)
                if (at < atU) Assert.False(Overlap(ink, inkU), $"{screen} at {w}x{h}: \"{t.text}\" ({t.name}) and \"{u.text}\" ({u.name}) are drawn over each other");
            // a panel drawn later over the text, that is not the text's own
            for (int j = at + 1; j < drawn.Count; j++)
            {
                var (g, rect, alpha, _) = drawn[j];
                // a see-through dimmer over the whole screen dims what is under it; it cuts nothing off
                if (g is not Image || alpha * g.color.a < 0.5f || IsAncestor(g.transform, t.transform) || Covers(rect, w, h)) continue;
                Assert.False(Overlap(ink, rect), $"{screen} at {w}x{h}: \"{t.text}\" ({t.name}) is covered by {g.name} {rect}");
            }
        }
    }

    static void ClickNamed(string name)
    {
        var b = Engine.AllObjects.OfType<SceneObject>().First(o => o.name == name && o.activeInHierarchy).GetComponent<Button>()!;
        b.onClick.Invoke();
    }

    /// <summary>The graphics of every active canvas in the order they are drawn: canvases by order, each depth first.</summary>
    static List<(Graphic g, Vector4 rect, float alpha, float scale)> DrawOrder()
    {
        var list = new List<(Graphic, Vector4, float, float)>();
        foreach (var cv in Canvas.all)
            if (cv.isActiveAndEnabled) Collect(cv.transform, cv.scaleFactor, list);
        return list;
    }

    static void Collect(Transform t, float scale, List<(Graphic, Vector4, float, float)> into)
    {
        if (!t.sceneObject.activeInHierarchy) return;
        foreach (var g in t.sceneObject.GetComponents<Graphic>())
            if (g.isActiveAndEnabled) into.Add((g, g.rectTransform.screenRect, Alpha(t), scale * MathF.Abs(g.rectTransform.drawScale.Y)));
        foreach (var c in t.Children) Collect(c, scale, into);
    }

    static float Alpha(Transform t)
    {
        float a = 1f;
        for (var p = t; p is not null; p = p.parent)
            if (p.sceneObject.GetComponent<CanvasGroup>() is { } cg && cg.isActiveAndEnabled)
            {
                a *= cg.alpha;
                if (cg.ignoreParentGroups) break;
            }
        return a;
    }

    /// <summary>Where the text's glyphs fall in its rectangle: its lines' width and height, placed by its alignment.</summary>
    static Vector4 Ink(Text t, Vector4 r, float scale)
    {
        float px = MathF.Max(6f, MathF.Round(t.fontSize * scale));
        var lines = t.text.Split('\n');
        float width = lines.Max(l => l.TrimEnd().Length) * px * (t.bold ? BoldGlyph : Glyph);
        // a text that shrinks to fit is drawn at the size that fits its widest line
        if (t.shrinkToFit && width > r.Z && r.Z > 0f)
        {
            px = MathF.Max(6f, MathF.Floor(px * r.Z / width));
            width = lines.Max(l => l.TrimEnd().Length) * px * (t.bold ? BoldGlyph : Glyph);
        }
        float height = lines.Length * px * 1.2f - px * 0.2f;
        int col = (int)t.alignment % 3, row = (int)t.alignment / 3;
        float x = col switch { 0 => r.X, 1 => r.X + (r.Z - width) * 0.5f, _ => r.X + r.Z - width };
        float y = row switch { 0 => r.Y, 1 => r.Y + (r.W - height) * 0.5f, _ => r.Y + r.W - height };
        return new Vector4(x, y, width, height);
    }

    static bool Covers(Vector4 r, int w, int h) => r.X <= 0.5f && r.Y <= 0.5f && r.X + r.Z >= w - 0.5f && r.Y + r.W >= h - 0.5f;

    static bool Overlap(Vector4 a, Vector4 b) =>
        a.X < b.X + b.Z - Touch && b.X < a.X + a.Z - Touch && a.Y < b.Y + b.W - Touch && b.Y < a.Y + a.W - Touch;

    static bool Inside(Vector4 inner, Vector4 outer) =>
        inner.X >= outer.X - Touch && inner.Y >= outer.Y - Touch && inner.X + inner.Z <= outer.X + outer.Z + Touch && inner.Y + inner.W <= outer.Y + outer.W + Touch;

    static bool IsAncestor(Transform a, Transform b)
    {
        for (var p = b.parent; p is not null; p = p.parent) if (p == a) return true;
        return false;
    }
}
