namespace Tumbleyard.Game.Content;

using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Combat;
using Tumbleyard.Game.Data;
using Tumbleyard.Game.Match;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Rendering;
using Tumbleyard.Platform.UI;

/// <summary>
/// The fight's heads-up display, laid out on the 1280×720 canvas and anchored to the corners so that other window sizes
/// keep it apart: top left the health bar, the player's level and an experience bar; top centre the score, the best score
/// and its "new best" cue, and the combo under them; top right the coin balance and this round's coins; the status word
/// over the fight; the charge meter along the bottom. Every number is a binder over its variable. Nothing here takes
/// a press, so pressing anywhere over the fight still strikes.
/// </summary>
public static class MatchHud
{
    public const float Margin = 18f;
    public const string StatusWordName = "StatusWord";
    public const float CaptionSize = 16f, NumberSize = 34f, SmallNumberSize = 22f, StatusSize = 60f;
    /// <summary>
    /// The combo panel's centre right of the score's; the status word's top edge, under the top row and a tutorial banner
    /// across the top, and how far it rises.
    /// </summary>
    /// <summary>Room left in the top-right corner for a button (settings, pause) when it is not free.</summary>
    public const float CornerButtonRow = 76f;
    public const float ComboOffset = 220f, StatusTop = 200f, StatusRise = 16f;
    /// <summary>Where the player panel ends, from the top: what else shares that corner goes below it.</summary>
    public const float PlayerPanelBottom = 122f;
    static readonly Color CaptionColor = new(0.75f, 0.8f, 0.9f), Gold = new(1f, 0.8f, 0.25f), Hurt = new(1f, 0.35f, 0.3f),
        Praise = new(1f, 0.86f, 0.3f), Scorn = new(1f, 0.42f, 0.36f), Health = new(0.35f, 0.88f, 0.45f), Experience = new(0.45f, 0.7f, 1f),
        Broken = new(1f, 0.25f, 0.2f), BarTrack = new(0.02f, 0.03f, 0.05f, 0.9f), Down = new(1f, 0.6f, 0.25f), Best = new(0.55f, 1f, 0.6f);

    /// <summary>Widgets that the round's wiring and the tests reach.</summary>
    public sealed class Parts
    {
        public required Slider health, charge, experience;
        public required Text score, best, combo, balance, round, level, status, newBest, comboBroken;
    }

    /// <summary>
    /// Builds the display on <paramref name="canvas"/> and wires <paramref name="sc"/>'s and <paramref name="su"/>'s cues to it.
    /// <paramref name="topRightFree"/> false leaves the top-right corner's first row to a button.
    /// </summary>
    public static Parts Create(Canvas canvas, PlayerProgress progress, ScoreController sc, ScreenStatusUpdater su, bool topRightFree)
    {
        var root = canvas.transform;

        // ---- top left: health, level, experience ----
        var player = Panel("PlayerPanel", root, new Vector2(0f, 1f), new Vector2(Margin, -Margin), new Vector2(340f, PlayerPanelBottom - Margin));
        Caption(player, "HP", new Vector2(14f, -12f), new Vector2(44f, 30f));
        var health = Bar("HealthBar", player, new Vector2(64f, -17f), new Vector2(258f, 20f), Health);
        health.sceneObject.tag = CharacterHealth.HealthSliderTag;
        health.value = 100f;

        var badge = Widgets.Panel("LevelBadge", player, new Vector2(0f, 1f), new Vector2(12f, -50f), new Vector2(44f, 44f), Gold, 22f);
        badge.raycastTarget = false;
        var level = Number("Level", badge.transform, progress.currentLevel, 24f, TextAnchor.MiddleCenter, new Color(0.15f, 0.1f, 0.02f));
        level.bold = true;
        Caption(player, "LEVEL", new Vector2(64f, -50f), new Vector2(120f, 20f));
        var exp = Bar("ExperienceBar", player, new Vector2(64f, -74f), new Vector2(258f, 14f), Experience);
        var expBinder = exp.sceneObject.AddComponent<UpdateSliderValuePercentage>();
        expBinder.currentValue = progress.currentExp;
        expBinder.maxValue = progress.expLeft;

        // ---- top centre: score, best, combo ----
        var scorePanel = Panel("ScorePanel", root, new Vector2(0.5f, 1f), new Vector2(0f, -Margin + 4f), new Vector2(250f, 100f));
        Widgets.Label("ScoreCaption", scorePanel, "SCORE", new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(200f, 20f), CaptionSize, TextAnchor.MiddleCenter, CaptionColor);
        var scoreRect = Widgets.Rect("Score", scorePanel, new Vector2(0.5f, 1f), new Vector2(0f, -26f), new Vector2(230f, 42f));
        var score = Bind(scoreRect, MatchAssets.Score, NumberSize + 6f, TextAnchor.MiddleCenter, Color.white);
        score.bold = true;
        var scorePulse = Pulse(score);
        score.GetComponent<UpdateTextValue>()!.OnValueIncrease.Add(scorePulse, "Play", () => scorePulse.Play(Gold));

        Widgets.Label("BestCaption", scorePanel, "BEST", new Vector2(0.5f, 0f), new Vector2(-91f, 8f), new Vector2(58f, 22f), CaptionSize, TextAnchor.MiddleRight, CaptionColor);
        var bestRect = Widgets.Rect("Best", scorePanel, new Vector2(0.5f, 0f), new Vector2(-22f, 8f), new Vector2(72f, 22f));
        var best = Bind(bestRect, progress.highScore, SmallNumberSize, TextAnchor.MiddleLeft, Color.white);
        var newBest = Widgets.Label("NewBest", scorePanel, "NEW BEST!", new Vector2(0.5f, 0f), new Vector2(69f, 8f), new Vector2(102f, 22f), CaptionSize, TextAnchor.MiddleCenter, Best);
        newBest.bold = true;
        newBest.enabled = false;
        var bestPulse = Pulse(best);
        var newBestPulse = Pulse(newBest);
        newBestPulse.scale = 1.6f;
        sc.OnNewHighScoreUI.Add(newBest, "ShowNewBest", () =>
        {
            newBest.enabled = true;
            bestPulse.Play(Best);
            newBestPulse.Play(Color.white);
        });

        // the combo beside the score, so the band under them stays free for the status word
        var comboPanel = Panel("ComboPanel", root, new Vector2(0.5f, 1f), new Vector2(ComboOffset, -Margin + 4f), new Vector2(170f, 58f));
        Widgets.Label("ComboX", comboPanel, "x", new Vector2(0f, 0.5f), new Vector2(16f, 4f), new Vector2(24f, 40f), 26f, TextAnchor.MiddleCenter, Gold);
        var comboRect = Widgets.Rect("Combo", comboPanel, new Vector2(0f, 0.5f), new Vector2(40f, 4f), new Vector2(54f, 44f));
        var combo = Bind(comboRect, MatchAssets.Combo, NumberSize, TextAnchor.MiddleLeft, Gold);
        combo.bold = true;
        Widgets.Label("ComboCaption", comboPanel, "COMBO", new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(60f, 22f), CaptionSize, TextAnchor.MiddleRight, CaptionColor);
        var comboPulse = Pulse(combo);
        var broken = Widgets.Label("ComboBroken", root, "COMBO BROKEN", new Vector2(0.5f, 1f), new Vector2(ComboOffset, -82f), new Vector2(170f, 26f), 18f, TextAnchor.MiddleCenter, Broken);
        broken.bold = true; broken.shadow = true;
        var brokenPop = broken.sceneObject.AddComponent<PopupAnimator>();
        brokenPop.clipLength = 1f; brokenPop.rise = 8f;
        broken.color = Broken with { a = 0f };
        sc.updateComboIncreaseUI.Add(comboPulse, "Play", () => comboPulse.Play(Color.white));
        sc.updateComboDecreaseUI.Add(comboPulse, "Play", () => comboPulse.Play(Down));
        var brokenAt = broken.rectTransform.anchoredPosition;
        sc.updateComboBrokenUI.Add(broken, "ShowBroken", () =>
        {
            comboPulse.Play(Broken);
            broken.color = Broken;
            Replay(brokenPop, brokenAt);
        });

        // ---- top right: coins ----
        float coinTop = topRightFree ? -Margin : -Margin - CornerButtonRow;
        var coins = Panel("CoinPanel", root, new Vector2(1f, 1f), new Vector2(-Margin, coinTop), new Vector2(210f, 84f));
        var icon = Widgets.Panel("CoinIcon", coins, new Vector2(0f, 1f), new Vector2(14f, -12f), new Vector2(32f, 32f), Gold, 16f);
        icon.raycastTarget = false;
        var balanceRect = Widgets.Rect("Balance", coins, new Vector2(0f, 1f), new Vector2(56f, -8f), new Vector2(140f, 40f));
        var balance = Bind(balanceRect, progress.cashCollected, NumberSize, TextAnchor.MiddleLeft, Color.white);
        balance.bold = true;
        var balancePulse = Pulse(balance);
        balance.GetComponent<UpdateTextValue>()!.OnValueIncrease.Add(balancePulse, "Play", () => balancePulse.Play(Gold));
        Widgets.Label("RoundCaption", coins, "THIS ROUND +", new Vector2(0f, 0f), new Vector2(14f, 10f), new Vector2(120f, 22f), CaptionSize, TextAnchor.MiddleLeft, CaptionColor);
        var roundRect = Widgets.Rect("RoundCoins", coins, new Vector2(0f, 0f), new Vector2(134f, 10f), new Vector2(64f, 22f));
        var round = Bind(roundRect, progress.cashCollectedThisRound, SmallNumberSize, TextAnchor.MiddleLeft, Gold);

        // ---- the status word over the fight ----
        var statusRect = Widgets.Rect(StatusWordName, root, new Vector2(0.5f, 1f), new Vector2(0f, -StatusTop), new Vector2(640f, 80f));
        var status = statusRect.sceneObject.AddComponent<Text>();
        status.fontSize = StatusSize; status.bold = true; status.shadow = true; status.alignment = TextAnchor.MiddleCenter;
        status.color = Praise with { a = 0f };
        statusRect.sceneObject.AddComponent(new UpdateStringTextValue { inputValue = MatchAssets.Status });
        var statusPop = statusRect.sceneObject.AddComponent<PopupAnimator>();
        statusPop.clipLength = 1.1f; statusPop.rise = StatusRise; statusPop.startScale = 0.5f; statusPop.peakScale = 1.3f;
        var statusAt = statusRect.anchoredPosition;
        su.OnUpdateGoodStatus.Add(status, "ShowGood", () => { status.color = Praise; Replay(statusPop, statusAt); });
        su.OnUpdateBadStatus.Add(status, "ShowBad", () => { status.color = Scorn; Replay(statusPop, statusAt); });

        // ---- the charge meter along the bottom ----
        var meter = Panel("ChargePanel", root, new Vector2(0.5f, 0f), new Vector2(0f, 74f), new Vector2(420f, 40f));
        Caption(meter, "POWER", new Vector2(14f, -5f), new Vector2(70f, 30f));
        var charge = Bar("ChargeMeter", meter, new Vector2(86f, -11f), new Vector2(318f, 18f), FighterFeedback.ChargeEmpty);
        charge.sceneObject.tag = CharacterAttackSliderUI.SliderTag;

        return new Parts
        {
            health = health, charge = charge, experience = exp, score = score, best = best, combo = combo, balance = balance,
            round = round, level = level, status = status, newBest = newBest, comboBroken = broken,
        };
    }

    static Transform Panel(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var p = Widgets.Panel(name, parent, anchor, position, size, cornerRadius: 14f);
        p.raycastTarget = false;
        // the numbers and marks floating over the fighters are drawn beside the panel, never under it
        p.sceneObject.AddComponent<WorldTextKeepOut>();
        return p.transform;
    }

    static void Caption(Transform parent, string text, Vector2 position, Vector2 size)
        => Widgets.Label(text + "Caption", parent, text, new Vector2(0f, 1f), position, size, CaptionSize, TextAnchor.MiddleLeft, CaptionColor).bold = true;

    /// <summary>A bar of 0 to 100 with no handle, that shows and does not take presses.</summary>
    static Slider Bar(string name, Transform parent, Vector2 position, Vector2 size, Color fill)
    {
        var s = Widgets.Slider(name, parent, new Vector2(0f, 1f), position, size, 0f, 100f, 0f);
        if (s.handleRect is { } h) EngineObject.Destroy(h.sceneObject);
        s.handleRect = null;
        s.interactable = false;
        foreach (var img in s.sceneObject.GetComponentsInChildren<Image>(true)) img.raycastTarget = false;
        if (s.fillRect?.GetComponent<Image>() is { } f) f.color = fill;
        // a dark inset, so an empty bar still reads against the panel
        s.GetComponent<Image>()!.color = BarTrack;
        return s;
    }

    static Text Number(string name, Transform parent, IntVariable v, float size, TextAnchor align, Color color)
    {
        var rt = parent.sceneObject.GetComponent<RectTransform>()!;
        var child = Widgets.Rect(name, parent, new Vector2(0.5f, 0.5f), Vector2.Zero, rt.sizeDelta);
        return Bind(child, v, size, align, color);
    }

    static Text Bind(RectTransform rect, IntVariable v, float size, TextAnchor align, Color color)
    {
        var t = rect.sceneObject.AddComponent<Text>();
        t.fontSize = size; t.alignment = align; t.color = color; t.shadow = true;
        rect.sceneObject.AddComponent(new UpdateTextValue { inputValue = v });
        return t;
    }

    /// <summary>Plays a popup again from its own place, not from wherever the last play left it.</summary>
    static void Replay(PopupAnimator pop, Vector2 at)
    {
        if (pop.GetComponent<RectTransform>() is { } rt) rt.anchoredPosition = at;
        pop.Restart();
    }

    static TextPulse Pulse(Text t) => t.sceneObject.AddComponent<TextPulse>();
}
