/*
 * Shows the state of one AdVideo as widgets and keeps no timing of its own. Open builds the canvas
 * and fills it in once; after that AdService.Tick passes the same video to Refresh each frame
 * until it ends the video and calls Close. Data flows from the video to the card, except for the
 * skip button, which only sets a flag on the video that a later Tick acts on.
 */
namespace Tumbleyard.Platform.Services;

using System.Globalization;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Rendering;
using Tumbleyard.Platform.UI;

/// <summary>
/// The full-screen card a video plays on: a moving picture, the countdown with its bar, and a skip button named
/// "AdSkipButton". It sits on its own canvas above every other, kept across scene loads, and catches every press, so
/// nothing under it can be worked while it shows. <see cref="AdService"/> opens, refreshes and closes it.
/// </summary>
public sealed class AdCard : Component
{
    public const string SkipButtonName = "AdSkipButton";
    /// <summary>Above every canvas the game makes.</summary>
    public const int SortingOrder = 30000;
    /// <summary>
    /// Bands across the 760-unit picture, so each is 760 / 8 = 95 units wide.
    /// </summary>
    const int Bars = 8;

    Text countdown = null!;
    Image bar = null!;
    readonly Image[] stripes = new Image[Bars];
    /// <summary>
    /// Whole seconds now in the countdown text. timeLeft is never below 0, so -1 matches nothing
    /// and the first Refresh writes the text.
    /// </summary>
    int shownSeconds = -1;
    bool rewarded;

    internal static AdCard Open(AdVideo v)
    {
        var canvas = Widgets.Canvas("AdCard");
        canvas.sortingOrder = SortingOrder;
        var root = canvas.sceneObject;
        DontDestroyOnLoad(root);
        var card = root.AddComponent<AdCard>();
        // Build must run before Refresh, which uses the bar, stripes and countdown created there.
        card.Build(canvas.transform, v);
        card.Refresh(v);
        return card;
    }

    void Build(Transform c, AdVideo v)
    {
        rewarded = v.isRewarded;
        var back = new SceneObject("Backdrop", c);
        back.AddComponent<RectTransform>().Stretch();
        back.AddComponent<Image>().color = new Color(0.03f, 0.04f, 0.07f, 0.97f);

        var top = new Vector2(0.5f, 1f);
        Widgets.Label("AdBadge", c, AdService.testMode ? "AD  ·  test video" : "AD", new Vector2(0f, 1f), new Vector2(28f, -22f),
            new Vector2(400f, 36f), 22f, TextAnchor.MiddleLeft, Widgets.AccentColor).bold = true;

        // the "video": bands of colour that drift and change hue with real time
        var screen = Widgets.Panel("AdPicture", c, new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(760f, 428f), new Color(0.1f, 0.1f, 0.14f), 14f);
        for (int i = 0; i < Bars; i++)
        {
            var rt = Widgets.Rect($"Band{i}", screen.transform, new Vector2(0f, 0f), Vector2.Zero, new Vector2(760f / Bars, 428f));
            var img = rt.sceneObject.AddComponent<Image>();
            img.raycastTarget = false;
            stripes[i] = img;
        }
        Widgets.Label("AdHeadline", screen.transform, rewarded ? "Watch to the end for your reward" : "A short break", new Vector2(0.5f, 0.5f),
            Vector2.Zero, new Vector2(720f, 80f), 40f, TextAnchor.MiddleCenter).shadow = true;

        var track = Widgets.Panel("AdTrack", c, new Vector2(0.5f, 0.5f), new Vector2(0f, -206f), new Vector2(760f, 12f), Widgets.TrackColor, 6f);
        track.raycastTarget = false;
        var fillRt = Widgets.Rect("AdFill", track.transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(760f, 12f));
        bar = fillRt.sceneObject.AddComponent<Image>();
        bar.color = Widgets.AccentColor;
        // As a horizontal fill, the bar keeps its full size and Refresh only moves fillAmount.
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.raycastTarget = false;

        countdown = Widgets.Label("AdCountdown", c, "", new Vector2(0.5f, 0.5f), new Vector2(0f, -250f), new Vector2(760f, 44f), 28f, TextAnchor.MiddleCenter);
        // The anchor adds up to (1, 1), the top right corner, and the negative offset moves the
        // button inwards from it.
        var skip = Widgets.Button(SkipButtonName, c, rewarded ? "Skip (no reward)" : "Skip", top + new Vector2(0.5f, 0f),
            new Vector2(-28f, -20f), new Vector2(rewarded ? 240f : 150f, 54f), new Color(0.3f, 0.32f, 0.38f));
        // Looks up the showing video at the moment of the click, so a press after the video has
        // ended does nothing.
        skip.onClick.Add(this, "Skip", () => AdService.showing?.Skip());
    }

    internal void Refresh(AdVideo v)
    {
        float left = v.timeLeft;
        // With 2 of 5 seconds left the bar is 1 - 0.4 = 0.6 full; a length of zero shows a full
        // bar instead of dividing by zero.
        bar.fillAmount = v.duration > 0f ? 1f - left / v.duration : 1f;
        // Rounded up, so 4.2 seconds left reads 5, and 0 appears only when no time is left.
        int seconds = (int)MathF.Ceiling(left);
        if (seconds != shownSeconds)
        {
            shownSeconds = seconds;
            string n = seconds.ToString(CultureInfo.InvariantCulture);
            countdown.text = rewarded ? $"Reward in {n} s" : $"Video ends in {n} s";
        }
        // Unscaled time, because game time is held while a video shows and the bands would freeze.
        float t = Time.unscaledTime;
        for (int i = 0; i < Bars; i++)
        {
            float hue = (i / (float)Bars * 0.35f + t * 0.08f) % 1f;
            // Runs from 0 to 1, each band 0.9 radians ahead of the one before; brightness then
            // spans 0.45 to 0.8 and height 55% to 100% of the picture.
            float wave = 0.5f + 0.5f * MathF.Sin(t * 2.2f + i * 0.9f);
            stripes[i].color = Color.HSVToRGB(hue, 0.55f, 0.45f + 0.35f * wave);
            var rt = stripes[i].rectTransform;
            rt.anchoredPosition = new Vector2(i * 760f / Bars, 0f);
            rt.sizeDelta = new Vector2(760f / Bars, 428f * (0.55f + 0.45f * wave));
        }
    }

    internal void Close()
    {
        if (IsDestroyed) return;
        // Hidden first, so the card's disappearance does not depend on when Destroy takes effect.
        sceneObject.SetActive(false);
        Destroy(sceneObject);
    }
}
