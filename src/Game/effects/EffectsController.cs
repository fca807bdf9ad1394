namespace Tumbleyard.Game.Effects;

using Tumbleyard.Game.Data;
using Tumbleyard.Platform.Audio;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Rendering;
using Tumbleyard.Platform.UI;

/// <summary>
/// The one place that turns game events into sensations: one-shot sounds chosen by impact strength, hit sparks, smoke,
/// blood, coins and alert markers, floating numbers and texts, camera shakes, red flash overlays, slow motion and
/// hit-stop. Kept for the whole run; every scene load returns time to normal. Its templates, clips and tuning are
/// authored on it.
/// </summary>
public partial class EffectsController : PersistentSingleton<EffectsController>
{
    public IntVariable? currentScore;
    public IntVariable? comboMultiplier;
    public Template? smokePuff;
    public Template? bloodTemplate, cashTemplate, alertTemplate;
    public Template? lightHitFXTemplate, heavyHitFXTemplate;
    public Template? smokeFXTemplate, windUpFXTemplate, resurrectTemplate;
    public Template? floatingTextTemplate, scoreFloatingTextTemplate, hintTextTemplate;
    public Template[] bgFxTemplates = [];
    public int currentBgFx;

    public AudioClip[] clips = [], weaponclips = [];
    public AudioClip[] pcshshClips = [];
    public AudioClip[] windupclips = [], playerWindupclips = [], playerWeaponWindupclips = [];
    public AudioClip[] enemyWindupAlertclips = [];
    public AudioClip[] wooshclips = [], weaponWooshclips = [];
    public AudioClip[] crunchClips = [];
    public AudioClip[] groundImpactClips = [], groundFootStepClips = [];
    public AudioClip[] gruntClips = [];
    public AudioClip[] playerYellClips = [];
    public AudioClip[] pickupClip = [];

    public float minVolume = 0.2f, maxVolume = 0.3f;
    public float minVelocity = 1f, maxVelocity = 10f;
    public float lastImpactTime = 0.5f, minImpactDelay = 0.15f;
    /// <summary>Base pitch of one-shot sounds; 0.8 during slow motion.</summary>
    public float pitch = 1f;
    public AudioMixerGroup? mixerGroup;
    public Transform? camTransform;

    /// <summary>Effects placed on every hit (sparks, dust, blood, numbers) come from pools and hide when done, instead of being made and removed each time.</summary>
    public bool reuseEffects;
    /// <summary>Sound objects made ready with each level's load for the one-shot sounds (see <see cref="OneShotAudio.Prepare"/>).</summary>
    public int soundObjectsAtLoad;

    public float shakeAmount = 0.7f;
    public float Magnitude = 2f, Roughness = 10f, FadeOutTime = 5f, slowFactor = 1.8f;

    Coroutine? slowRoutine;
    ObjectPool? cashObjectPool, alertObjectPool, scoreObjectPool;

    public bool bigHit;
    public bool damaged, enemyDamaged;
    public Image? damageImage, enemyDamageImage;
    public float flashSpeed = 5f, enemyFlashSpeed = 5f;
    public Color flashColour = new(1f, 0f, 0f, 0.8f), enemyFlashColour = new(1f, 0f, 0f, 0.8f);
    public int currentSlowPriority, previousSlowPriority;
    public IntVariable? currentPlayerLevel;

    /// <summary>Size of the coin and alert pools.</summary>
    /// <summary>Strength above which a hit is heavy: heavy sparks, blood, the longer flash.</summary>
    public const float HeavyHitThreshold = 65f;
    public const int PoolSize = 10;
    public const string SceneLoadedLine = "Level Loaded";

    /// <summary>The coin pool (for tests and reports).</summary>
    public ObjectPool? CashPool => cashObjectPool;

    public override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(instance, this))
        {
            // The scene's own controller goes, and the kept one readies this scene at the very moment a first controller
            // would have: copies made at another moment of the scene's waking would stand elsewhere in the order of
            // everything made (the order contacts are reported in), so a round that began the run's first scene of effects
            // and its replay, which finds the controller kept, would differ.
            if (Alive(instance)) instance.ReadyScene();
            return;
        }
        ReadyScene();
        Time.timeScale = 1f;
        ResetTime(1f);
    }

    void ReadyScene()
    {
        TakeCamera();
        MakePools();
    }

    public override void OnEnable() => SceneManager.sceneLoaded += OnSceneLoaded;
    public override void OnDisable() => SceneManager.sceneLoaded -= OnSceneLoaded;

    public override void Start()
    {
        Time.timeScale = 1f;
        currentBgFx = 1;
    }

    void TakeCamera()
    {
        if (!camTransform) camTransform = Camera.main?.transform;
    }

    void MakePools()
    {
        if (cashTemplate is not null) cashObjectPool = ObjectPool.Create(cashTemplate, cashTemplate.name, PoolSize, canGrow: true, fillAtOnce: true, shared: true);
        if (alertTemplate is not null) alertObjectPool = ObjectPool.Create(alertTemplate, alertTemplate.name, PoolSize, canGrow: true, fillAtOnce: true, shared: true);
        if (scoreFloatingTextTemplate is not null)
        {
            if (scoreObjectPool is null) scoreObjectPool = ObjectPool.Create(scoreFloatingTextTemplate, scoreFloatingTextTemplate.name, PoolSize, canGrow: true, fillAtOnce: true, shared: false);
            else scoreObjectPool.Fill();
        }
        WarmEffectPools();
        OneShotAudio.Prepare(soundObjectsAtLoad);
    }

    void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        Log.Debug($"{SceneLoadedLine} {scene.name} {mode}");
        // slow motion, hit-stops and shakes are the last scene's: none of their waits may end inside this one
        StopAllCoroutines();
        CancelInvoke();
        slowRoutine = null;
        currentSlowPriority = 0;
        ResetTimeFully();
        if (!scene.name.Contains("Level", StringComparison.Ordinal)) return;
        camTransform = null;
        TakeCamera();
        MakePools();
        ResetTimeFully();
    }

    public override void Update()
    {
        Overlay(damageImage, ref damaged, flashColour, flashSpeed);
        Overlay(enemyDamageImage, ref enemyDamaged, enemyFlashColour, enemyFlashSpeed);
    }

    static void Overlay(Image? image, ref bool flag, Color colour, float speed)
    {
        if (image is not null)
        {
            if (flag) image.color = colour;
            else image.color = Color.Lerp(image.color, Color.clear, speed * Time.deltaTime);
        }
        flag = false;
    }

    public void setDamagedValue(bool value) => damaged = value;
    public void setEnemyDamagedValue(bool value) => enemyDamaged = value;

    /// <summary>Chooses background effect <paramref name="i"/> and places a copy of it.</summary>
    public void ChangedBgFx(int i)
    {
        currentBgFx = i;
        if ((uint)i < (uint)bgFxTemplates.Length) EngineObject.Instantiate(bgFxTemplates[i], Vector3.Zero, Quaternion.Identity);
        else Log.Error($"EffectsController: no background effect {i} of {bgFxTemplates.Length}");
    }
}
