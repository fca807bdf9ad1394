namespace Tumbleyard.Game.Tests.Content;

using Tumbleyard.Game.Content;
using Tumbleyard.Game.Data;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Rendering;
using Tumbleyard.Platform.UI;

public sealed class MatchHudTests : IDisposable
{
    public void Dispose()
    {
        Screen.SetSize(1280, 720);
        Engine.Reset();
    }

    static readonly string[] PlaygroundBlocks = ["PlayerPanel", "ScorePanel", "ComboPanel", "CoinPanel", "ChargePanel", "Help", "Settings", MatchHud.StatusWordName, "ComboBroken"];
    /// <summary>The fight adds its pause button in the corner and its own status line across the middle.</summary>
    static readonly string[] LevelBlocks = ["PlayerPanel", "ScorePanel", "ComboPanel", "CoinPanel", "ChargePanel", "Help", "PauseButton", MatchHud.StatusWordName, "ComboBroken", Level21Hud.StatusName,
        LevelTutorial.InfoName, LevelTutorial.BannerName];

    /// <summary>Digits each number must have room for: a combo under 100, a round's coins under 10 000, the rest under 100 000.</summary>
    static readonly Dictionary<string, int> Digits = new() { ["Combo"] = 2, ["RoundCoins"] = 4 };

    // hidden blocks (a banner between its showings) count too: they show over the rest
    static Vector4 Rect(string name) => Object(name).GetComponent<RectTransform>()!.screenRect;

    static SceneObject Object(string name)
        => Engine.AllObjects.OfType<SceneObject>().FirstOrDefault(o => o.name == name && o.GetComponent<RectTransform>() is not null)
           ?? throw new Xunit.Sdk.XunitException($"no widget named {name}");

    // edges that merely touch (to a rounding error) do not overlap
    const float Touch = 0.5f;
    static bool Overlap(Vector4 a, Vector4 b) =>
        a.X < b.X + b.Z - Touch && b.X < a.X + a.Z - Touch && a.Y < b.Y + b.W - Touch && b.Y < a.Y + a.W - Touch;

    static bool Inside(Vector4 inner, Vector4 outer, float slack = 0.5f) =>
        inner.X >= outer.X - slack && inner.Y >= outer.Y - slack && inner.X + inner.Z <= outer.X + outer.Z + slack && inner.Y + inner.W <= outer.Y + outer.W + slack;

    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(1920, 1080, false)]
    [InlineData(1024, 768, false)]
    [InlineData(800, 600, false)]
    [InlineData(2560, 1080, false)]
    [InlineData(1366, 768, false)]
    [InlineData(1280, 720, true)]
    [InlineData(1024, 768, true)]
    [InlineData(2560, 1080, true)]
    public void The_blocks_of_the_display_keep_apart_on_the_screen_and_every_label_fits_its_block(int w, int h, bool level)
    {
        Screen.SetSize(w, h);
        string[] Blocks;
        if (level)
        {
            Engine.Reset();
            Log.Echo = false;
            GameContent.RegisterAll();
            SceneManager.LoadScene(Level21.SceneName);
            // past the cues a saved balance starts with (the numbers swell for a moment when they change)
            for (int i = 0; i < 40; i++) Engine.Frame(1f / 60f);
            Blocks = LevelBlocks;
        }
        else
        {
            _ = new PlaygroundFixture();
            Blocks = PlaygroundBlocks;
        }
        var screen = new Vector4(0f, 0f, w, h);
        foreach (var a in Blocks)
        {
            Assert.True(Inside(Rect(a), screen), $"{a} {Rect(a)} leaves the {w}x{h} screen");
            foreach (var b in Blocks)
                if (string.CompareOrdinal(a, b) < 0) Assert.False(Overlap(Rect(a), Rect(b)), $"{a} {Rect(a)} overlaps {b} {Rect(b)} at {w}x{h}");
        }
        // inside each panel, the labels and bars do not run into each other, and each text fits its box (glyphs about 0.6 of the size wide)
        foreach (var panel in new[] { "PlayerPanel", "ScorePanel", "ComboPanel", "CoinPanel", "ChargePanel" })
        {
            var outer = Rect(panel);
            var parts = Object(panel).transform.Children.Select(c => c.sceneObject)
                .Where(so => so.GetComponent<RectTransform>() is not null).ToList();
            foreach (var so in parts)
            {
                var r = so.GetComponent<RectTransform>()!.screenRect;
                Assert.True(Inside(r, outer), $"{so.name} {r} spills out of {panel} {outer} at {w}x{h}");
                if (so.GetComponent<Text>() is { } t)
                {
                    string widest = t.GetComponent<UpdateTextValue>() is null ? t.text : new string('0', Digits.GetValueOrDefault(so.name, 5));
                    float need = widest.Length * t.fontSize * 0.6f * so.GetComponent<RectTransform>()!.canvas!.scaleFactor;
                    Assert.True(need <= r.Z + 1f, $"\"{widest}\" needs about {need} px; {so.name} is {r.Z} wide at {w}x{h}");
                }
                foreach (var other in parts)
                    if (other != so && string.CompareOrdinal(so.name, other.name) < 0)
                        Assert.False(Overlap(r, other.GetComponent<RectTransform>()!.screenRect), $"{so.name} overlaps {other.name} in {panel} at {w}x{h}");
            }
        }
    }
}
