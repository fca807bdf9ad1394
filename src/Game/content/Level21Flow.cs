namespace Tumbleyard.Game.Content;

using Tumbleyard.Game.App;
using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Data;
using Tumbleyard.Game.Effects;
using Tumbleyard.Game.Match;
using Tumbleyard.Game.Services;
using Tumbleyard.Platform.Animation;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Rendering;
using Tumbleyard.Platform.UI;

/// <summary>
/// The round around the fight in "Level21": the pause button and menu (and the back key), the continue offer with its
/// countdown after the player's death (coins, a rewarded video, or no), the round-over screen with "Retry"/"Next" and
/// "Watch again", the in-level shop and a way home, and the interstitial pacing between rounds. This file is the scene's wiring: which
/// callback list calls which operation, from the player's death to the continue or the round-over screen.
/// </summary>
public static class Level21Flow
{
    public const string CanvasName = "FlowCanvas";
    /// <summary>Above the match's own interface.</summary>
    public const int SortingOrder = 20;
    public const float RefusalSeconds = 1.6f;
    public const string WatchAgainName = "WatchAgainButton";
    public const string ShareClipName = "ShareClipButton";
    public const string DoubledCaption = "Coins doubled";
    /// <summary>
    /// Seconds of real time after the continue card or the round-over screen opens in which their buttons take no press:
    /// a player still striking as the fighter goes down buys no continue and no upgrade with a strike meant for the fight.
    /// </summary>
    public const float CardSettleSeconds = 0.5f;
    /// <summary>The continue card: its size and gap from the screen's right edge, and its buttons' width, in pixels of the reference screen.</summary>
    static readonly Vector2 OfferSize = new(250f, 400f);
    const float OfferMargin = 14f, OfferButtonWidth = 214f;
    /// <summary>How far the card's middle sits under the screen's, so that its top stays clear of the coin panel in the corner above it.</summary>
    const float OfferDrop = 30f;
    /// <summary>How far the continue card reaches in from the screen's right edge: what shows beside it keeps left of this.</summary>
    public static float OfferReach => OfferSize.X + OfferMargin;
    static readonly Vector2 Middle = new(0.5f, 0.5f);
    static readonly Color Dim = new(0.02f, 0.03f, 0.05f, 0.62f), CoinColor = new(0.95f, 0.62f, 0.16f), VideoColor = new(0.22f, 0.52f, 0.9f),
        NoColor = new(0.32f, 0.36f, 0.44f), GoColor = new(0.2f, 0.7f, 0.36f), ReplayColor = new(0.56f, 0.38f, 0.86f);

    public static void Build(PlayerManager pm, EnemySpawner tm, DifficultyController dc, StringVariable status)
    {
        var p = AppServices.Progress!;
        var ads = AdsManager.Instance;
        var flowSo = new SceneObject("GameFlow");
        flowSo.AddComponent<Animator>();
        var gm = flowSo.AddComponent<GamePlayManager>();
        gm.tutorialSuccess = TutorialSuccess;
        var timer = flowSo.AddComponent<TimedEventSlider>();
        timer.waitTime = ShellServices.ContinueSeconds;
        pm.cashValue = p.cashCollected;
        pm.resurrectionCost = ShellServices.ResurrectionCost;
        // the shop's labels say what they count, as the menu's do
        pm.healthLabelFormat = MainMenu.HealthLabel;
        pm.powerLabelFormat = MainMenu.PowerLabel;

        var canvas = Widgets.Canvas(CanvasName);
        canvas.sortingOrder = SortingOrder;
        var c = canvas.transform;

        // ---- pause ----
        var pauseB = Widgets.Button("PauseButton", c, "II", new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(64f, 64f), NoColor);
        var pause = pauseB.sceneObject.AddComponent<PauseButton>();
        var (pauseMenu, pauseCard) = Modal(c, "PauseMenu", "Paused", new Vector2(440f, 330f));
        var resume = Widgets.Button("ResumeButton", pauseCard, "Resume", Middle, new Vector2(0f, 20f), new Vector2(300f, 64f), GoColor);
        resume.onClick.Add(pause, nameof(PauseButton.TogglePause), pause.TogglePause);
        var pauseHome = Widgets.Button("PauseHomeButton", pauseCard, "Main menu", Middle, new Vector2(0f, -70f), new Vector2(300f, 64f), NoColor);
        pauseHome.onClick.Add<string>(gm, nameof(GamePlayManager.LoadLevel), gm.LoadLevel, MainMenu.SceneName);
        pause.onPause.Add(gm, nameof(GamePlayManager.OnGamePaused), gm.OnGamePaused);
        pause.onPause.Add(pause, nameof(PauseButton.Pause), pause.Pause);
        pause.onPause.Add(pauseMenu, "SetActive", () => pauseMenu.SetActive(true));
        pause.onPause.Add(gm, "Report", () => RunEvents.Add("pause", new RunEvents.Field("paused", true)));
        pause.onUnPause.Add(gm, nameof(GamePlayManager.OnGameUnPaused), gm.OnGameUnPaused);
        pause.onUnPause.Add(pause, nameof(PauseButton.UnPause), pause.UnPause);
        pause.onUnPause.Add(pauseMenu, "SetActive", () => pauseMenu.SetActive(false));
        pause.onUnPause.Add(gm, "Report", () => RunEvents.Add("pause", new RunEvents.Field("paused", false)));
        var back = flowSo.AddComponent<BackButton>();
        back.OnGamePaused.Add(pause, nameof(PauseButton.TogglePause), pause.TogglePause);
        back.OnGameUnPaused.Add(pause, nameof(PauseButton.TogglePause), pause.TogglePause);

        // ---- the continue offer: a narrow card at the right edge (the left one when the fighter fell on the right half),
        // its buttons clear of the fallen fighter and of every point round it a strike aims at ----
        var (offer, offerCard) = Modal(c, "ContinueOffer", "Continue?", OfferSize, new Vector2(1f, 0.5f), new Vector2(-OfferMargin, -OfferDrop));
        offer.AddComponent(new CanvasGroup { settleSeconds = CardSettleSeconds });
        // at the other edge when the fighter went down on the right half of the picture
        offer.AddComponent(new CardClearOfThePlayer { card = offerCard.GetComponent<RectTransform>(), margin = OfferMargin, height = -OfferDrop });
        var seconds = Widgets.Label("CountdownSeconds", offerCard, "", Middle, new Vector2(0f, 96f), new Vector2(140f, 56f), 44f, TextAnchor.MiddleCenter);
        seconds.bold = true;
        seconds.sceneObject.AddComponent<CountdownLabel>().countdown = timer;
        var track = Widgets.Panel("CountdownTrack", offerCard, Middle, new Vector2(0f, 56f), new Vector2(OfferButtonWidth, 14f), Widgets.TrackColor, 7f);
        track.raycastTarget = false;
        var fillRt = Widgets.Rect("CountdownFill", track.transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(OfferButtonWidth, 14f));
        var fill = fillRt.sceneObject.AddComponent<Image>();
        fill.color = Widgets.AccentColor;
        fill.cornerRadius = 7f;
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.raycastTarget = false;
        timer.timer = fill;
        var coinsB = Widgets.Button("ContinueCoinsButton", offerCard, $"Continue  {ShellServices.ContinuePrice} coins", Middle, new Vector2(0f, 6f),
            new Vector2(OfferButtonWidth, 58f), CoinColor);
        coinsB.onClick.Add(pm, nameof(PlayerManager.RespawnCurrentPlayerPayToRevive), pm.RespawnCurrentPlayerPayToRevive);
        var videoB = Widgets.Button("ContinueVideoButton", offerCard, "Watch a video", Middle, new Vector2(0f, -62f), new Vector2(OfferButtonWidth, 58f), VideoColor);
        videoB.onClick.Add<int>(ads, nameof(AdsManager.ShowRewardedAd), ads.ShowRewardedAd, (int)AdsManager.RewardType.Revive);
        var noB = Widgets.Button("NoThanksButton", offerCard, "No thanks", Middle, new Vector2(0f, -140f), new Vector2(OfferButtonWidth, 50f), NoColor);
        var none = Widgets.Label("NoContinue", offerCard, "Cannot continue", Middle, new Vector2(0f, -28f), new Vector2(OfferButtonWidth, 50f), 24f,
            TextAnchor.MiddleCenter, MenuLook.Muted);

        // ---- the round-over screen, with the in-level shop ----
        var (over, overCard) = Modal(c, "RoundOver", "Round over", new Vector2(680f, 560f));
        over.AddComponent(new CanvasGroup { settleSeconds = CardSettleSeconds });
        var name = Widgets.Label("FighterName", overCard, "", Middle, new Vector2(0f, 126f), new Vector2(500f, 44f), 32f, TextAnchor.MiddleCenter, Widgets.AccentColor);
        name.bold = true;
        pm.characterName = name;
        Widgets.Label("RoundCoinsCaption", overCard, "Coins this round", Middle, new Vector2(-60f, 84f), new Vector2(240f, 34f), 24f, TextAnchor.MiddleRight, MenuLook.Muted);
        var roundCoins = Widgets.Label("RoundCoins", overCard, "", Middle, new Vector2(136f, 84f), new Vector2(120f, 34f), 26f, TextAnchor.MiddleLeft, Widgets.AccentColor);
        roundCoins.bold = true;
        var roundCoinsValue = roundCoins.sceneObject.AddComponent<UpdateTextValue>();
        roundCoinsValue.inputValue = p.cashCollectedThisRound;
        var balance = Widgets.Label("Balance", overCard, "", new Vector2(1f, 1f), new Vector2(-24f, -22f), new Vector2(160f, 40f), 26f, TextAnchor.MiddleRight, Widgets.AccentColor);
        balance.bold = true;
        balance.sceneObject.AddComponent<UpdateTextValue>().inputValue = p.cashCollected;
        Widgets.Label("BalanceCaption", overCard, "coins", new Vector2(1f, 1f), new Vector2(-24f, -56f), new Vector2(160f, 26f), 18f, TextAnchor.MiddleRight, MenuLook.Muted);
        // the shop pulses while the balance covers a step
        var shop = Widgets.Rect("Shop", overCard, Middle, Vector2.Zero, new Vector2(640f, 140f)).sceneObject;
        PulseMotion.AddTo(shop).useUnscaledTime = true;
        var ui = shop.AddComponent<UIController>();
        ui.cashValue = p.cashCollected;
        ui.resurrectionCost = ShellServices.ResurrectionCost;
        var share = Widgets.Button("ShareButton", overCard, "Share", new Vector2(0f, 1f), new Vector2(24f, -24f), new Vector2(120f, 42f), NoColor);
        var shareShot = share.sceneObject.AddComponent<ShareButton>();
        share.onClick.Add(shareShot, nameof(ShareButton.ClickShare), shareShot.ClickShare);
        // the round's best moment as an animated picture in the data folder; the line at the bottom says where
        var clipB = Widgets.Button(ShareClipName, overCard, "Share clip", new Vector2(0f, 1f), new Vector2(24f, -74f), new Vector2(120f, 42f), ReplayColor);
        clipB.onClick.Add(gm, nameof(RoundReplays.ShareClip), () => RoundReplays.ShareClip());
        var clipStatus = Widgets.Label("ClipStatus", overCard, "", Middle, new Vector2(0f, -252f), new Vector2(640f, 30f), 18f, TextAnchor.MiddleCenter, MenuLook.Muted);
        clipStatus.shrinkToFit = true; // a data folder's full path makes the line wider than the card
        clipStatus.sceneObject.AddComponent<ClipStatusLabel>();
        var healthB = ShopRow(shop.transform, "Health", 30f, out pm.healthSlider, out pm.uihealthLevel, "ShopHealthButton");
        healthB.onClick.Add(pm, nameof(PlayerManager.AttemptHealthBuy), pm.AttemptHealthBuy);
        var powerB = ShopRow(shop.transform, "Power", -30f, out pm.powerSlider, out pm.uipowerLevel, "ShopPowerButton");
        powerB.onClick.Add(pm, nameof(PlayerManager.AttemptPowerBuy), pm.AttemptPowerBuy);
        var next = Widgets.Button("NextButton", overCard, PlayerManager.RetryCaption, Middle, new Vector2(-150f, -120f), new Vector2(260f, 66f), GoColor);
        pm.nextButtonText = next.GetComponentInChildren<Text>();
        next.onClick.Add<string>(gm, nameof(GamePlayManager.Restart), gm.Restart, Level21.SceneName);
        var doubleB = Widgets.Button("DoubleCoinsButton", overCard, "Double coins: video", Middle, new Vector2(150f, -120f), new Vector2(260f, 66f), VideoColor);
        var doubling = doubleB.sceneObject.AddComponent(new DoubleCoinsOffer
        {
            button = doubleB, caption = doubleB.GetComponentInChildren<Text>(), usedCaption = DoubledCaption, roundCoins = p.cashCollectedThisRound,
            askForVideo = () => ads.ShowRewardedAd((int)AdsManager.RewardType.DoubleCoins), pay = ads.AddCoins,
        });
        doubleB.onClick.Add(doubling, nameof(DoubleCoinsOffer.Ask), doubling.Ask);
        var home = Widgets.Button("RoundHomeButton", overCard, "Main menu", Middle, new Vector2(150f, -200f), new Vector2(260f, 54f), NoColor);
        home.onClick.Add<string>(gm, nameof(GamePlayManager.LoadLevel), gm.LoadLevel, MainMenu.SceneName);
        // the round played again from its recording, with the replay's controls; it comes back here when it ends
        var again = Widgets.Button(WatchAgainName, overCard, "Watch again", Middle, new Vector2(-150f, -200f), new Vector2(260f, 54f), ReplayColor);
        again.onClick.Add(gm, nameof(RoundReplays.WatchAgain), () => RoundReplays.WatchAgain());
        var refusal = Widgets.Label("NotEnoughCoins", overCard, "Not enough coins", Middle, new Vector2(0f, 180f), new Vector2(500f, 34f), 26f,
            TextAnchor.MiddleCenter, new Color(1f, 0.45f, 0.4f));
        var hideRefusal = refusal.sceneObject.AddComponent<DisableAfterSeconds>();
        pm.notEnoughCash.Add(refusal.sceneObject, "SetActive", () => refusal.sceneObject.SetActive(true));
        pm.notEnoughCash.Add(hideRefusal, nameof(DisableAfterSeconds.DisableAfter), hideRefusal.DisableAfter, RefusalSeconds);
        pm.updateCashUI.Add(pm, "Report", () => RunEvents.Add("purchase", new("where", "level"), new("balance", p.cashCollected.value)));
        ui.upgradeCashAvailable.Add(healthB, "interactable", () => healthB.interactable = powerB.interactable = true);
        ui.upgradeCashAvailable.Add<bool>(ui, nameof(UIController.HighlightInfo), ui.HighlightInfo, true);
        ui.upgradeCashUnavailable.Add(healthB, "interactable", () => healthB.interactable = powerB.interactable = false);
        ui.upgradeCashUnavailable.Add<bool>(ui, nameof(UIController.HighlightInfo), ui.HighlightInfo, false);

        // a round counts its own coins
        gm.OnGameLaunch.Add(p.cashCollectedThisRound, nameof(IntVariable.Set), p.cashCollectedThisRound.Set, 0);

        // ---- the road from the player's death ----
        gm.OnGameLaunch.Add(gm, "WirePlayerDeath", () =>
        {
            var health = pm.currentPlayer?.GetComponent<CharacterHealth>();
            if (health is null) { Log.Error("Level21: the player's fighter has no health; its death opens no continue offer"); return; }
            health.DeathEvent.Add(gm, nameof(GamePlayManager.OnPlayerDeath), gm.OnPlayerDeath);
        });
        gm.OnGameEnd.Add(pauseB.sceneObject, "SetActive", () => pauseB.sceneObject.SetActive(false));
        gm.OnGameEnd.Add(offer, "SetActive", () => offer.SetActive(true));
        gm.OnGameEnd.Add(ui, nameof(UIController.OnGameEnd), ui.OnGameEnd);
        gm.OnGameEnd.Add(timer, nameof(TimedEventSlider.StartTimer), timer.StartTimer);
        gm.OnGameEnd.Add(gm, "Report", () => RunEvents.Add("continueOffered", new("balance", p.cashCollected.value), new("videoReady", ads.isRewardedAdReady)));
        ui.continueAvailable.Add(none.sceneObject, "SetActive", () => none.sceneObject.SetActive(false));
        ui.continueUnavailable.Add(none.sceneObject, "SetActive", () => none.sceneObject.SetActive(true));
        ui.adAvailable.Add(videoB.sceneObject, "SetActive", () => videoB.sceneObject.SetActive(true));
        ui.adUnavailable.Add(videoB.sceneObject, "SetActive", () => videoB.sceneObject.SetActive(false));
        ui.gotEnoughCash.Add(coinsB.sceneObject, "SetActive", () => coinsB.sceneObject.SetActive(true));
        ui.notEnoughCash.Add(coinsB.sceneObject, "SetActive", () => coinsB.sceneObject.SetActive(false));

        void Revive(string by)
        {
            RunEvents.Add("continue", new RunEvents.Field("by", by));
            pm.RespawnCurrentPlayer();
            timer.SetRevived(true);
            gm.OnPlayerReSpawned();
            offer.SetActive(false);
            pauseB.sceneObject.SetActive(true);
            tm.SetFrozen(false);
            dc.SetFrozen(false);
            status.Set("");
        }
        pm.payToContinueWorked.Add(pm, "Revive", () => Revive("coins"));
        ads.OnReviveAdSuccess.RemoveDestroyed();
        ads.OnReviveAdSuccess.Add(gm, "Revive", () => Revive("video"));
        ads.OnDoubleCoinAdSuccess.RemoveDestroyed();
        ads.OnDoubleCoinAdSuccess.Add(doubling, nameof(DoubleCoinsOffer.Granted), doubling.Granted);

        void RoundOver()
        {
            RunEvents.Add("roundOver", new RunEvents.Field("roundCoins", p.cashCollectedThisRound.value));
            offer.SetActive(false);
            over.SetActive(true);
            pm.OnRoundOver();
            ads.OnRoundOver();
        }
        timer.OnReviveTimeOver.Add(gm, "RoundOver", RoundOver);
        timer.OnReviveButtonReset.Add(offer, "SetActive", () => offer.SetActive(false));
        // each switch of the revived fighter is its spawn again
        pm.afterDeathEvent.Add(gm, nameof(GamePlayManager.OnPlayerSpawned), gm.OnPlayerSpawned);
        noB.onClick.Add(gm, "RoundOver", () =>
        {
            timer.SetRevived(true);
            RoundOver();
        });

        pauseMenu.SetActive(false);
        offer.SetActive(false);
        over.SetActive(false);
        refusal.sceneObject.SetActive(false);
    }

    /// <summary>Whether the tutorial has been passed (the match starts without one for now).</summary>
    public static readonly BoolVariable TutorialSuccess = DataAsset.Create<BoolVariable>("TutorialSuccess");

    /// <summary>A full-screen dimmer that catches every press, with a card and a title in the middle.</summary>
    /// <returns>The dimmer (what is shown and hidden) and the card (where the content goes).</returns>
    static (SceneObject dim, Transform card) Modal(Transform canvas, string name, string title, Vector2 size)
        => Modal(canvas, name, title, size, Middle, Vector2.Zero);

    /// <summary>The same, with the card placed by <paramref name="anchor"/> and <paramref name="position"/>.</summary>
    static (SceneObject dim, Transform card) Modal(Transform canvas, string name, string title, Vector2 size, Vector2 anchor, Vector2 position)
    {
        var dim = new SceneObject(name, canvas);
        dim.AddComponent<RectTransform>().Stretch();
        dim.AddComponent<Image>().color = Dim;

        var card = Widgets.Panel("Card", dim.transform, anchor, position, size, MenuLook.Card, 18f);
        MenuLook.Title(card.transform, title);
        return (dim, card.transform);
    }

    /// <summary>A stat on the round-over screen: its name, its steps as a slider, what it stands at ("30/40 HP", "Step 1/5") and the button that buys a step.</summary>
    static Button ShopRow(Transform card, string label, float y, out Slider? slider, out Text? level, string buttonName)
    {
        Widgets.Label(label + "Label", card, label, Middle, new Vector2(-220f, y), new Vector2(120f, 34f), 24f).bold = true;
        var s = Widgets.Slider(label + "Slider", card, Middle, new Vector2(-30f, y), new Vector2(200f, 14f), 0f, 1f, 0f);
        s.interactable = false;
        if (s.handleRect is not null) s.handleRect.sceneObject.SetActive(false);
        slider = s;
        level = Widgets.Label(label + "Level", card, "", Middle, new Vector2(124f, y), new Vector2(100f, 34f), 20f, TextAnchor.MiddleLeft, MenuLook.Muted);
        return Widgets.Button(buttonName, card, $"+  {PlayerManager.UpgradePrice}", Middle, new Vector2(230f, y), new Vector2(110f, 46f), VideoColor);
    }
}
