namespace Tumbleyard.Game.App;

using Tumbleyard.Game.Camera;
using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Data;
using Tumbleyard.Game.Effects;
using Tumbleyard.Game.Match;
using Tumbleyard.Platform.CameraRig;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Rendering;
using Tumbleyard.Platform.UI;

/// <summary>
/// The main menu: every level's fighter stands as a live ragdoll on a circle around the manager, facing the middle,
/// and the camera turns to the selected one. The arrows select with wrap-around; the selection is copied into the
/// shared current level that the match reads. Coins unlock a level at its price and buy health and power steps
/// (100 coins each, up to the level's top step) for an unlocked level; every purchase is saved at once. A locked
/// fighter stands dimmed, its upgrade buttons wait, and the labels say what they count (hit points, power steps).
/// </summary>
public class MainMenuManager : SceneSingleton<MainMenuManager>
{
    public const string ResourceFolder = "LevelData/";
    public const string GameplayScene = "Level21";
    /// <summary>The menu's continuous camera shake: magnitude, roughness, seconds to fade in.</summary>
    public const float ShakeMagnitude = 1f, ShakeRoughness = 0.25f, ShakeFadeIn = 5f;
    public const float MusicFadeStep = 0.1f, MusicVolume = 0.3f;
    const float FullTurn = 6.2831855f;

    public List<LevelInfo> levels = new();
    public List<LevelData> levelData = new();
    public List<SceneObject> levelCharacters = new();
    public LevelData? currentLevel;
    public IntVariable? selectedIndex;
    public int numObjects = 10;
    public float distanceBetweenCharacter = 2f;
    public float radius = 10f;
    public bool lookingAtCamera;
    /// <summary>The fighters face away from the middle (towards a camera outside the circle) instead of towards it.</summary>
    public bool faceOutward;
    public CameraLookAt? mainCam;
    public BodyPart? lookAtPart;
    public SceneObject? playButton, buyButton, lockImage;
    public IntVariable? cashValue;
    public CallbackList updateCashUI = new(), notEnoughCash = new();
    public Text? buttonCashValueUI;
    public Slider? healthSlider, powerSlider;
    public Text? characterName, healthLevel, powerLevel;
    public string statLevelPrefix = "Lvl ";
    /// <summary>
    /// What the two stat labels read: {0} the current value, {1} the top one. Health counts hit points and power counts
    /// steps, so each says so; empty keeps the plain prefix and number.
    /// </summary>
    public string healthLabelFormat = "", powerLabelFormat = "";
    /// <summary>The upgrade buttons, interactable only while the selected fighter is unlocked.</summary>
    public List<Selectable> upgradeButtons = new();
    /// <summary>Shown with the play button, only while the selected fighter is unlocked (another way to play it).</summary>
    public List<SceneObject> unlockedOnly = new();
    /// <summary>Shown in place of the upgrade buttons while the selected fighter is locked.</summary>
    public SceneObject? upgradesWait;
    /// <summary>Names of the parts of a fighter that a preview switches off (the player's marker).</summary>
    public List<string> previewHidden = new();
    /// <summary>A locked fighter's colours are multiplied by this (dim and cool), and given back when it is unlocked.</summary>
    public Color lockedTint = Color.white;

    // each preview's renderers and their own colours, to dim a locked fighter and give them back
    readonly List<(int level, MeshRenderer renderer, Color own)> looks = new();

    public override void Awake()
    {
        mainCam = EngineObject.FindFirstObjectByType<CameraLookAt>();
        levelData.Clear();
        foreach (var info in levels)
        {
            var data = Resources.Load<LevelData>(ResourceFolder + info.name);
            if (data is null) Log.Error($"MainMenuManager: no level data at '{ResourceFolder}{info.name}'");
            else levelData.Add(data);
        }
        numObjects = levelData.Count;
        PlaceCharacters();
        Show(playButton, true);
        Show(buyButton, false);
        Show(lockImage, false);
        updateCashUI.Invoke();
    }

    /// <summary>The radius that puts neighbours <see cref="distanceBetweenCharacter"/> apart along the circle.</summary>
    public static float CircleRadius(float spacing, int count) => spacing * count / FullTurn;

    /// <summary>Where the i-th of n fighters stands: counter-clockwise from the +x side of the centre.</summary>
    public static Vector3 CirclePoint(Vector3 centre, float r, int i, int n)
    {
        float theta = FullTurn / n * i;
        return new Vector3(centre.X + MathF.Cos(theta) * r, centre.Y, centre.Z + MathF.Sin(theta) * r);
    }

    void PlaceCharacters()
    {
        int n = numObjects;
        radius = CircleRadius(distanceBetweenCharacter, n);
        var c = transform.position;
        levelCharacters.Clear();
        for (int i = 0; i < n; i++)
        {
            var player = levelData[i].Player;
            if (player is null) { Log.Error($"MainMenuManager: level '{levelData[i].name}' has no fighter"); continue; }
            var copy = EngineObject.Instantiate(player, CirclePoint(c, radius, i, n), Quaternion.Identity);
            if (copy.GetComponent<CharacterThinker>() is { } thinker)
            {
                // the aim it turns to: the middle, or as far again beyond its place when the fighters face out
                thinker.target = faceOutward ? CirclePoint(c, radius * 2f, i, n) + new Vector3(0f, 1f, 0f) : new Vector3(0f, 1f, 0f);
                // a preview is not the player: it leaves the player's set, which keeps its members when they go
                thinker.RuntimeSet?.Remove(thinker);
                thinker.RuntimeSet = null;
                thinker.amIMainPlayer = false;
                copy.tag = "Untagged";
            }
            // what marks the player in a match has no place on a preview
            foreach (var t in copy.GetComponentsInChildren<Transform>(true))
                if (previewHidden.Contains(t.name)) t.sceneObject.SetActive(false);
            // each preview gets its own materials, so dimming it leaves the template and the match alone
            foreach (var r in copy.GetComponentsInChildren<MeshRenderer>())
            {
                if (r.sharedMaterial is null) continue;
                r.material = new Material(r.sharedMaterial);
                looks.Add((levelCharacters.Count, r, r.material.color));
            }
            levelCharacters.Add(copy);
        }
    }

    public override void Start()
    {
        CameraShaker.Instance?.StartShake(ShakeMagnitude, ShakeRoughness, ShakeFadeIn);
        UpdateSelectedLevel(selectedIndex?.value ?? 0);
        Music()?.FadeInCaller("BGM2", MusicFadeStep, MusicVolume);
        Music()?.FadeOutCaller("BGM1", MusicFadeStep);
    }

    /// <summary>Once, after the first frame's updates: the fighters stand idle, balanced and facing their aim.</summary>
    public override void LateUpdate()
    {
        if (lookingAtCamera) return;
        foreach (var so in levelCharacters)
        {
            var thinker = so.GetComponent<CharacterThinker>();
            if (thinker is null) continue;
            thinker.stopAttacking = true;
            thinker.stopLooking = true;
            var hip = thinker.bpHolder is not null && thinker.bpHolder.bodyPartsName.TryGetValue("hip", out var h) ? h.transform.position : so.transform.position;
            thinker.inputDirection = Vector3.Zero - hip;
        }
        lookingAtCamera = true;
    }

    public void ToggleLeft()
    {
        if (selectedIndex is null) return;
        selectedIndex.value--;
        if (selectedIndex.value < 0) selectedIndex.value = numObjects - 1;
        UpdateSelectedLevel(selectedIndex.value);
    }

    public void ToggleRight()
    {
        if (selectedIndex is null) return;
        selectedIndex.value++;
        if (selectedIndex.value == numObjects) selectedIndex.value = 0;
        UpdateSelectedLevel(selectedIndex.value);
    }

    /// <summary>Shows and adopts the level at <paramref name="index"/>: the shared current level, camera, price, sliders, labels and lock state.</summary>
    public void UpdateSelectedLevel(int index)
    {
        Music()?.Play("NextButton");
        Log.Debug("Level Updated Clicked");
        if (index < 0 || index >= levels.Count || index >= levelData.Count)
        {
            Log.Error($"MainMenuManager: there is no level {index}; the selection stays as it was");
            return;
        }
        var info = levels[index];
        var data = levelData[index];
        if (currentLevel is not null)
        {
            currentLevel.Enemies.Clear();
            currentLevel.Enemies.AddRange(data.Enemies);
            currentLevel.Player = data.Player;
            currentLevel.spawnPoint = data.spawnPoint;
            currentLevel.enemyGroups.Clear();
            currentLevel.enemyGroups.AddRange(data.enemyGroups);
            currentLevel.maxHealth = info.maxHealth;
            currentLevel.currentHealth = info.currentHealth;
            currentLevel.maxPow = info.maxPow;
            currentLevel.currentPow = info.currentPow;
            currentLevel.charName = info.charName;
            currentLevel.levelName = data.levelName;
            currentLevel.levelPrice = data.levelPrice;
        }
        if (mainCam is not null && index < levelCharacters.Count)
        {
            var holder = levelCharacters[index].GetComponent<CharacterBodyPartHolder>();
            if (lookAtPart is not null && holder is not null && holder.bodyParts.TryGetValue(lookAtPart, out var part)) mainCam.target = part.transform;
            else mainCam.target = levelCharacters[index].transform;
        }
        if (buttonCashValueUI is not null) buttonCashValueUI.text = data.levelPrice.ToString(System.Globalization.CultureInfo.InvariantCulture);
        SetSlider(healthSlider, info.maxHealth, info.currentHealth);
        SetSlider(powerSlider, info.maxPow, info.currentPow);
        if (characterName is not null) characterName.text = info.charName;
        if (healthLevel is not null) healthLevel.text = Label(healthLabelFormat, info.currentHealth, info.maxHealth);
        if (powerLevel is not null) powerLevel.text = Label(powerLabelFormat, info.currentPow, info.maxPow);
        GameManager.Instance.currentLevelInfo = info;
        Show(playButton, info.isUnlocked);
        Show(buyButton, !info.isUnlocked);
        Show(lockImage, !info.isUnlocked);
        foreach (var b in upgradeButtons)
            if (b is not null)
            {
                b.interactable = info.isUnlocked;
                b.sceneObject.SetActive(info.isUnlocked);
            }
        Show(upgradesWait, !info.isUnlocked);
        foreach (var so in unlockedOnly) Show(so, info.isUnlocked);
        DimLocked();
    }

    string Label(string format, int value, int top) => StatCaption.Of(format, statLevelPrefix, value, top);

    /// <summary>Every locked level's preview dimmed by <see cref="lockedTint"/>, every unlocked one in its own colours.</summary>
    void DimLocked()
    {
        foreach (var (level, r, own) in looks)
        {
            if (!r) continue;
            bool locked = level < levels.Count && !levels[level].isUnlocked;
            var c = locked ? new Color(own.r * lockedTint.r, own.g * lockedTint.g, own.b * lockedTint.b, own.a) : own;
            r.material.color = c;
        }
    }

    public void OnPlayClick()
    {
        Music()?.Play("PlayButton");
        RunEvents.Add("play", new RunEvents.Field("level", levels.Count > Selected ? levels[Selected].name : ""));
        SceneManager.LoadScene(GameplayScene);
        Music()?.FadeOutCaller("BGM2", MusicFadeStep);
    }

    /// <summary>Unlocks the selected level for its price.</summary>
    public void AttemptBuy()
    {
        if (!Valid(out var info) || cashValue is null) return;
        int price = levelData[Selected].levelPrice;
        if (cashValue.value < price)
        {
            notEnoughCash.Invoke();
            return;
        }
        Log.Debug("Cash Value : " + cashValue.value);
        cashValue.value -= price;
        info.isUnlocked = true;
        Bought("unlock", info, price);
    }

    public void AttemptHealthBuy() => AttemptStepBuy(health: true);

    public void AttemptPowerBuy() => AttemptStepBuy(health: false);

    /// <summary>
    /// One health or power step for 100 coins. The balance test comes first, so a level at its top step still reports
    /// too few coins. A locked level's upgrades wait until it is bought: refused without a word (its buttons are hidden).
    /// </summary>
    void AttemptStepBuy(bool health)
    {
        if (!Valid(out var info) || cashValue is null) return;
        if (!info.isUnlocked) return;
        if (cashValue.value < PlayerManager.UpgradePrice)
        {
            notEnoughCash.Invoke();
            return;
        }
        if (health ? info.currentHealth + 1 > info.maxHealth : info.currentPow + 1 > info.maxPow) return;
        cashValue.value -= PlayerManager.UpgradePrice;
        if (health) info.currentHealth++;
        else info.currentPow++;
        Bought(health ? "health" : "power", info, PlayerManager.UpgradePrice);
    }

    void Bought(string item, LevelInfo info, int price)
    {
        updateCashUI.Invoke();
        AssetPersistence.Instance.Save();
        Music()?.Play("ShopButton");
        RunEvents.Add("purchase", new("where", "menu"), new("item", item), new("level", info.name), new("price", price),
            new("balance", cashValue?.value ?? 0));
        UpdateSelectedLevel(Selected);
    }

    int Selected => selectedIndex?.value ?? 0;

    bool Valid(out LevelInfo info)
    {
        info = null!;
        if (Selected < 0 || Selected >= levels.Count || Selected >= levelData.Count) return false;
        info = levels[Selected];
        return true;
    }

    static void SetSlider(Slider? s, int max, int value)
    {
        if (s is null) return;
        s.minValue = 0f;
        s.maxValue = max;
        s.value = value;
    }

    static void Show(SceneObject? so, bool on) => so?.SetActive(on);

    static AudioManager? Music() => EngineObject.Alive(AudioManager.instance) ? AudioManager.instance : null;
}
