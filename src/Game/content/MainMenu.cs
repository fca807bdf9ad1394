namespace Tumbleyard.Game.Content;

using Tumbleyard.Game.App;
using Tumbleyard.Game.Camera;
using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Data;
using Tumbleyard.Game.Effects;
using Tumbleyard.Game.Match;
using Tumbleyard.Game.Services;
using Tumbleyard.Platform.CameraRig;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;
using Tumbleyard.Platform.Rendering;
using Tumbleyard.Platform.UI;

/// <summary>
/// The main menu "MainMenu": every level's fighter stands live on a circle on a round stage, the camera behind the
/// middle turns to the selected one. Around it: the coin balance and a free-coins video at the top, settings at the
/// top right, arrows at the sides, a lock badge under the heading, the fighter's name, health and power with their steps and
/// upgrade buttons at the bottom left, and play (or unlock with the price) at the bottom.
/// </summary>
public static class MainMenu
{
    public const string SceneName = "MainMenu";
    /// <summary>The button that starts the selected level in the wave mode.</summary>
    public const string WavesButtonName = "WavesButton";
    static readonly Color WavesColor = new(0.62f, 0.3f, 0.78f);
    /// <summary>Spacing of neighbours along the circle (six of them make a radius of about 3 m).</summary>
    public const float FighterSpacing = 3.2f;
    /// <summary>
    /// The camera: outside the circle beyond the selected fighter (who faces out towards it), a little above eye height,
    /// so that its neighbours stand further back on either side and frame it; its view angle and turn time.
    /// </summary>
    public static readonly Vector3 CameraFromMiddle = new(0f, 1.55f, 7.6f);
    public const float CameraFieldOfView = 48f, CameraTurnTime = 0.3f, CameraLookDamping = 0.25f;
    /// <summary>Seconds the camera's place lags its goal on the arc round the circle (short, or the selected fighter drifts off the middle).</summary>
    public const float CameraPlaceDamping = 0.08f;
    public const float StageRadius = 4.6f;
    /// <summary>Reference pixels from the middle to each arrow beside the fighter's name.</summary>
    public const float ArrowOffset = 230f;
    public const float RefusalSeconds = 1.6f;
    /// <summary>Real seconds the menu stands untouched before the demo brawl begins, and the longest the demo plays.</summary>
    public const float DemoIdleSeconds = 20f, DemoLongestSeconds = 45f;
    public const string DemoCaption = "DEMO  ·  press any key to play";
    static readonly Color Stage = new(0.3f, 0.34f, 0.44f), StageRim = new(0.98f, 0.72f, 0.2f), Sky = new(0.1f, 0.13f, 0.22f),
        Horizon = new(0.3f, 0.36f, 0.52f), PlayColor = new(0.2f, 0.7f, 0.36f), BuyColor = new(0.95f, 0.62f, 0.16f),
        LockColor = new(0.78f, 0.2f, 0.2f, 0.92f), LockedTint = new(0.36f, 0.38f, 0.46f), Waiting = new(0.2f, 0.23f, 0.3f, 0.9f);
    /// <summary>What the stat labels read: hit points of the top, power steps of the top.</summary>
    public const string HealthLabel = "{0}/{1} HP", PowerLabel = "Step {0}/{1}";

    public static void Build(Scene scene)
    {
        AppServices.Ensure();
        var p = AppServices.Progress!;
        StageAndLight();
        var lookAt = CameraRig();

        var so = new SceneObject("MainMenuManager");
        var menu = so.AddComponent<MainMenuManager>();
        menu.levels.AddRange(p.levels);
        menu.currentLevel = LevelCatalogue.Current;
        menu.selectedIndex = p.selectedLevel;
        menu.distanceBetweenCharacter = FighterSpacing;
        menu.lookAtPart = BodyParts.Hip;
        menu.cashValue = p.cashCollected;
        menu.mainCam = lookAt;
        menu.faceOutward = true;
        menu.previewHidden.Add(FighterFeedback.PlayerRingName);
        menu.lockedTint = LockedTint;
        menu.healthLabelFormat = HealthLabel;
        menu.powerLabelFormat = PowerLabel;
        Interface(menu, p);
        // left alone, the menu fights on its own
        so.AddComponent<MenuDemo>().idleSeconds = DemoIdleSeconds;

        // the back key on the main menu leaves the game
        var back = new SceneObject("BackKey").AddComponent<MainMenuBackButton>();
        var quit = back.sceneObject.AddComponent<QuitApplication>();
        back.OnEscapePressed.Add(quit, nameof(QuitApplication.Quit), quit.Quit);
    }

    /// <summary>The demo brawl: the first fight played by the skilled playtest bot, with no tutorial, back here when it ends.</summary>
    public static void WireDemo()
    {
        DemoBrawl.demoScene = Level21.SceneName;
        DemoBrawl.menuScene = SceneName;
        DemoBrawl.longestSeconds = DemoLongestSeconds;
        DemoBrawl.caption = DemoCaption;
        BotPolicy? policyBefore = null;
        DemoBrawl.beginning = () =>
        {
            policyBefore = PlaytestBots.policy;
            PlaytestBots.policy = BotPolicy.skilled;
            if (AppServices.Progress is { } progress) progress.showTutorialOnStart.value = false; // put back with the rest when the demo ends
        };
        DemoBrawl.ending = () => PlaytestBots.policy = policyBefore;
    }

    static void StageAndLight()
    {
        var floor = new SceneObject("Ground") { layer = BodyPartLimb.GroundLayer };
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        var size = new Vector3(StageRadius * 2f, 1f, StageRadius * 2f);
        floor.AddComponent<BoxCollider>().size = new Vector3(StageRadius * 3f, 1f, StageRadius * 3f);
        floor.AddChildLook("stage", Mesh.Cylinder, Vector3.Zero, Quaternion.Identity, size, Stage).castShadows = false;
        floor.AddChildLook("rim", Mesh.Cylinder, new Vector3(0f, -0.02f, 0f), Quaternion.Identity, size + new Vector3(0.3f, 0f, 0.3f), StageRim).castShadows = false;
        floor.AddChildLook("centre", Mesh.Cylinder, new Vector3(0f, 0.501f, 0f), Quaternion.Identity, new Vector3(1.4f, 0.002f, 1.4f), Stage * 0.8f).castShadows = false;

        var sun = new SceneObject("Sun");
        sun.transform.rotation = Quat.LookRotation(new Vector3(-0.35f, -1f, 0.45f));
        var light = sun.AddComponent<Light>();
        light.intensity = 1.1f;
        light.shadows = true;
    }

    /// <summary>The real camera under a brain, its shake on the camera, and the turning virtual camera behind the middle.</summary>
    static CameraLookAt CameraRig()
    {
        var rig = new SceneObject("CameraRig");
        rig.AddComponent<CameraBrain>().blendTime = 0f;
        var cam = new SceneObject("Main Camera", rig.transform) { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = CameraFieldOfView;
        camera.backgroundColor = Sky;
        camera.horizonColor = Horizon;
        var shaker = cam.AddComponent<CameraShaker>();
        shaker.defaultPosInfluence = Playground.ShakePosition;
        shaker.defaultRotInfluence = Playground.ShakeTurn;

        var pivot = new SceneObject("CameraPivot");
        var vcamSo = new SceneObject("MenuCamera", pivot.transform);
        vcamSo.transform.localPosition = CameraFromMiddle;
        var vcam = vcamSo.AddComponent<VirtualCamera>();
        vcam.fieldOfView = CameraFieldOfView;
        vcam.lookAtDamping = CameraLookDamping;
        vcam.positionDamping = new Vector3(CameraPlaceDamping);
        var look = pivot.AddComponent<CameraLookAt>();
        look.virtCamera = vcam;
        look.pivot = pivot.transform;
        look.turnTime = CameraTurnTime;
        return look;
    }

    static void Interface(MainMenuManager menu, PlayerProgress p)
    {
        var canvas = Widgets.Canvas("Canvas");
        var c = canvas.transform;
        var top = new Vector2(0.5f, 1f);
        var topLeft = new Vector2(0f, 1f);
        var topRight = new Vector2(1f, 1f);
        var bottom = new Vector2(0.5f, 0f);

        // coins
        var coins = Widgets.Panel("CoinPanel", c, topLeft, new Vector2(24f, -20f), new Vector2(230f, 56f), Widgets.PanelColor, 28f);
        coins.raycastTarget = false;
        Widgets.Panel("CoinIcon", coins.transform, new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(34f, 34f), Widgets.AccentColor, 17f).raycastTarget = false;
        var balance = Widgets.Label("CoinBalance", coins.transform, "0", new Vector2(0f, 0.5f), new Vector2(58f, 0f), new Vector2(160f, 50f), 30f);
        balance.bold = true;
        balance.sceneObject.AddComponent<UpdateTextValue>().inputValue = p.cashCollected;

        var free = Widgets.Button("FreeCoinsButton", c, $"Watch: +{ShellServices.FreeCoins} coins", topLeft, new Vector2(270f, -22f), new Vector2(270f, 52f), new Color(0.3f, 0.34f, 0.44f));
        free.GetComponentInChildren<Text>()!.sceneObject.AddComponent<AdsChecker>();
        var ads = AdsManager.Instance;
        free.onClick.Add<int>(ads, nameof(AdsManager.ShowRewardedAd), ads.ShowRewardedAd, (int)AdsManager.RewardType.FreeCash);
        ads.OnFreeCoinsAdSuccess.RemoveDestroyed();
        ads.OnFreeCoinsAdSuccess.Add(menu, nameof(AdsManager.AddCoins), () => ads.AddCoins(ads.freeCoinRewardValue?.value ?? 0));

        MenuLook.SceneButton("SettingsButton", c, "Settings", topRight, new Vector2(-24f, -20f), new Vector2(170f, 52f),
            SettingsScreen.SceneName, "ButtonClick", MenuLook.BackColor);

        Widgets.Label("Heading", c, "Choose your fighter", top, new Vector2(0f, -84f), new Vector2(600f, 40f), 26f, TextAnchor.MiddleCenter, MenuLook.Muted);

        // the arrows either side of the name, clear of the fighters standing at the sides
        var left = Widgets.Button("LeftArrow", c, "<", top, new Vector2(-ArrowOffset, -126f), new Vector2(64f, 56f), MenuLook.BackColor);
        left.onClick.Add(menu, nameof(MainMenuManager.ToggleLeft), menu.ToggleLeft);
        var right = Widgets.Button("RightArrow", c, ">", top, new Vector2(ArrowOffset, -126f), new Vector2(64f, 56f), MenuLook.BackColor);
        right.onClick.Add(menu, nameof(MainMenuManager.ToggleRight), menu.ToggleRight);

        // the name, the lock badge and a refusal stack under the heading; play, the wave mode and unlock sit at the bottom
        // right, clear of the stats at the bottom left from 640x480 up
        var name = Widgets.Label("CharacterName", c, "", top, new Vector2(0f, -126f), new Vector2(ArrowOffset * 2f - 80f, 56f), 44f, TextAnchor.MiddleCenter);
        name.bold = true;
        name.shadow = true;
        menu.characterName = name;
        var lockBadge = Widgets.Panel("LockImage", c, top, new Vector2(0f, -182f), new Vector2(210f, 44f), LockColor, 22f);
        lockBadge.raycastTarget = false;
        Padlock(lockBadge.transform);
        Widgets.Label("LockedCaption", lockBadge.transform, "LOCKED", new Vector2(0f, 0.5f), new Vector2(62f, 0f), new Vector2(136f, 40f), 24f).bold = true;
        menu.lockImage = lockBadge.sceneObject;

        var bottomRight = new Vector2(1f, 0f);
        var waves = Widgets.Button(WavesButtonName, c, "WAVES", bottomRight, new Vector2(-24f, 27f), new Vector2(190f, 64f), WavesColor);
        MenuLook.AddSound(waves, "PlayButton");
        waves.onClick.Add(() => RunEvents.Add("play", new RunEvents.Field("mode", WaveMode.SceneName)), "Report");
        waves.onClick.Add<string>(null, "LoadScene", SceneManager.LoadScene, WaveMode.SceneName);
        var play = Widgets.Button("PlayButton", c, "PLAY", bottomRight, new Vector2(-230f, 24f), new Vector2(260f, 70f), PlayColor);
        play.onClick.Add(menu, nameof(MainMenuManager.OnPlayClick), menu.OnPlayClick);
        menu.playButton = play.sceneObject;
        // the wave mode shows and hides with the play button
        menu.unlockedOnly.Add(waves.sceneObject);

        var buy = Widgets.Button("BuyButton", c, "", bottomRight, new Vector2(-24f, 24f), new Vector2(300f, 70f), BuyColor);
        buy.GetComponentInChildren<Text>()!.text = "";
        Widgets.Label("BuyCaption", buy.transform, "UNLOCK", new Vector2(0f, 0.5f), new Vector2(26f, 0f), new Vector2(140f, 60f), 30f).bold = true;
        Widgets.Panel("PriceIcon", buy.transform, new Vector2(1f, 0.5f), new Vector2(-112f, 0f), new Vector2(26f, 26f), Widgets.AccentColor * 0.8f + new Color(0.2f, 0.2f, 0.2f, 0.2f), 13f).raycastTarget = false;
        var price = Widgets.Label("Price", buy.transform, "", new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(88f, 60f), 30f, TextAnchor.MiddleRight);
        price.bold = true;
        menu.buttonCashValueUI = price;
        buy.onClick.Add(menu, nameof(MainMenuManager.AttemptBuy), menu.AttemptBuy);
        menu.buyButton = buy.sceneObject;

        // health and power
        var stats = Widgets.Panel("Stats", c, new Vector2(0f, 0f), new Vector2(24f, 24f), new Vector2(436f, 140f), Widgets.PanelColor, 16f);
        (menu.healthSlider, menu.healthLevel) = StatRow(stats.transform, "Health", -22f, menu, menu.AttemptHealthBuy, "HealthUpgradeButton");
        (menu.powerSlider, menu.powerLevel) = StatRow(stats.transform, "Power", -82f, menu, menu.AttemptPowerBuy, "PowerUpgradeButton");
        // a locked fighter's upgrades wait until it is bought: a note where the buttons were
        var wait = Widgets.Panel("UpgradesWait", stats.transform, new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(112f, 104f), Waiting, 12f);
        wait.raycastTarget = false;
        Widgets.FillLabel(wait.transform, "Unlock\nto\nupgrade", 18f).color = MenuLook.Muted;
        menu.upgradesWait = wait.sceneObject;

        // under the lock badge, never over it
        var refusal = Widgets.Label("NotEnoughCoins", c, "Not enough coins", top, new Vector2(0f, -236f), new Vector2(600f, 44f), 30f,
            TextAnchor.MiddleCenter, new Color(1f, 0.45f, 0.4f));
        refusal.bold = true;
        refusal.shadow = true;
        var hide = refusal.sceneObject.AddComponent<DisableAfterSeconds>();
        menu.notEnoughCash.Add(refusal.sceneObject, "SetActive", () => refusal.sceneObject.SetActive(true));
        menu.notEnoughCash.Add(hide, nameof(DisableAfterSeconds.DisableAfter), hide.DisableAfter, RefusalSeconds);
        refusal.sceneObject.SetActive(false);
    }

    /// <summary>A padlock drawn at the left of the badge: a shackle (a ring half hidden by the body) over a body with a keyhole.</summary>
    static void Padlock(Transform badge)
    {
        var left = new Vector2(0f, 0.5f);
        Widgets.Panel("Shackle", badge, left, new Vector2(22f, 8f), new Vector2(22f, 24f), Color.white, 11f).raycastTarget = false;
        Widgets.Panel("ShackleHole", badge, left, new Vector2(27f, 8f), new Vector2(12f, 16f), LockColor, 6f).raycastTarget = false;
        Widgets.Panel("LockBody", badge, left, new Vector2(18f, -5f), new Vector2(30f, 20f), Color.white, 4f).raycastTarget = false;
        Widgets.Panel("Keyhole", badge, left, new Vector2(31f, -5f), new Vector2(4f, 9f), LockColor, 2f).raycastTarget = false;
    }

    /// <summary>A stat's name, its steps as a slider, what it stands at ("30/40 HP", "Step 1/5") and the button that buys the next step.</summary>
    static (Slider, Text) StatRow(Transform panel, string label, float y, MainMenuManager menu, Action buy, string buttonName)
    {
        var topLeft = new Vector2(0f, 1f);
        Widgets.Label(label + "Label", panel, label, topLeft, new Vector2(18f, y), new Vector2(100f, 26f), 22f).bold = true;
        var slider = Widgets.Slider(label + "Slider", panel, topLeft, new Vector2(18f, y - 32f), new Vector2(170f, 14f), 0f, 1f, 0f);
        slider.interactable = false;
        slider.wholeNumbers = true;
        if (slider.handleRect is not null) slider.handleRect.sceneObject.SetActive(false);
        var level = Widgets.Label(label + "Level", panel, "", topLeft, new Vector2(198f, y - 12f), new Vector2(112f, 30f), 20f, TextAnchor.MiddleLeft, MenuLook.Muted);
        var b = Widgets.Button(buttonName, panel, $"+  {PlayerManager.UpgradePrice}", topLeft, new Vector2(318f, y - 6f), new Vector2(100f, 44f), new Color(0.22f, 0.52f, 0.9f));
        b.onClick.Add(menu, buttonName, buy);
        menu.upgradeButtons.Add(b);
        return (slider, level);
    }
}
