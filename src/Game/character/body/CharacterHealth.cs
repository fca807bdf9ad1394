namespace Tumbleyard.Game.Character.Body;

using System.Collections;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;
using Tumbleyard.Platform.UI;

/// <summary>
/// A character's hit points: a survivable hit starts the hurt routine (hurt list, wait, land, recover list), hit points
/// at zero or below declare the death once (after all frame updates). A secondary, regenerating pool and a knock-out
/// accumulator can knock the character down. For the main player it drives the health bar tagged "HealthSlider".
/// </summary>
public class CharacterHealth : CharacterHealthManager
{
    public const string HealthSliderTag = "HealthSlider";

    public CharacterThinker? character;
    public bool alive = true;
    /// <summary>Invoked when enabled again after a death (respawn, revive).</summary>
    public CallbackList OnEnableEvent = new();
    public CallbackList OnDisableEvent = new();
    /// <summary>Invoked at the start of a hurt or knock-down routine.</summary>
    public CallbackList OnHurtEvent = new();
    /// <summary>Invoked at the start of a hurt that is a knock-down (a full charge's), after <see cref="OnHurtEvent"/>.</summary>
    public CallbackList OnKnockDownEvent = new();
    /// <summary>Invoked when the character may get up.</summary>
    public CallbackList OnRecoverEvent = new();
    public Slider? m_Slider;
    public bool isKilledByPlayer;
    public bool isHurting;
    public float invincibleTimer = -1f;
    public bool canBeKnockedDown = true;
    public bool knockdown;
    public float maxHealth = 1000f;
    public float currentHealth;
    float healthDamage;
    float regenerateHealth = 1f;
    public float reduceBasedOnLifeFactor;
    public float maxWakeupEffort = 10f;
    public float currentWakeupeffort;
    float wakeupdepletionRate = 1f;
    public float maxKnockoutForce = 50f;
    public float currentKnockoutForce;
    float knockoutDepletionRate = 10f;
    public int knockdownCount;
    /// <summary>Seconds of the hurt routine's first wait.</summary>
    public float hurtDuration = 0.2f;
    bool firstDeath;
    // the last hurt's record, run again by the next hurt once it has ended
    Coroutine? hurtRoutine;

    /// <summary>Raised once for every death, after the death list.</summary>
    public static event Action<CharacterHealth>? Died;

    /// <summary>Whether the character has died at least once (from then on every enabling invokes <see cref="OnEnableEvent"/>).</summary>
    public bool HasDied => firstDeath;

    public override void OnEnable()
    {
        if (ResetHP) currentHP.Value = maxHP.Value;
        alive = true;
        if (firstDeath) OnEnableEvent.Invoke();
        character = GetComponent<CharacterThinker>();
        if (character is not null && character.amIMainPlayer && SceneObject.FindWithTag(HealthSliderTag) is { } bar)
            m_Slider = bar.GetComponent<Slider>();
        SetHealthUI();
    }

    /// <summary>Removes <paramref name="value"/> hit points; a hit the character survives starts the hurt routine unless one runs.</summary>
    public void applyDamage(float value) => applyDamage(value, 0f);

    /// <summary>As <see cref="applyDamage(float)"/>, the hurt lasting at least <paramref name="downSeconds"/> (a knock-down).</summary>
    public void applyDamage(float value, float downSeconds)
    {
        if (currentHP.Value - value > 0f && character is not null && !character.isHurting)
            hurtRoutine = RestartCoroutine(hurtRoutine, Hurt(MathF.Max(hurtDuration, downSeconds), downSeconds > 0f));
        currentHP.Value -= value;
        SetHealthUI();
        DamageEvent.Invoke();
    }

    /// <summary>Adds to the secondary pool's pending damage and to the knock-out accumulator.</summary>
    public void AddDamage(float damage, RigidBody? causer)
    {
        healthDamage += damage;
        currentKnockoutForce += damage;
    }

    /// <summary>The health bar shows hit points out of 100.</summary>
    public void SetHealthUI()
    {
        if (m_Slider is null) return;
        float max = maxHP.Value;
        shownHP = currentHP.Value;
        shownMax = max;
        m_Slider.value = max != 0f ? Math.Max(0f, currentHP.Value) / max * 100f : 0f;
    }

    // the hit points the bar shows, so that every change of them, from whatever cause, reaches it in the same frame
    float shownHP = float.NaN, shownMax = float.NaN;

    public override void Update()
    {
        if (m_Slider is not null && (currentHP.Value != shownHP || maxHP.Value != shownMax)) SetHealthUI();
        UpdateHealth();
        UpdateWakeup();
        if (knockdown && character is not null && !character.isHurting) StartCoroutine(KnockDown(0.1f));
    }

    /// <summary>The secondary pool: regeneration, pending damage, knock-out decay and the knock-down trigger.</summary>
    public void UpdateHealth()
    {
        float dt = Time.deltaTime;
        if (currentHealth < maxHealth) currentHealth += dt * regenerateHealth / (knockdown ? 10f : 1f);
        if (currentHealth > 0f) currentHealth -= knockdown ? healthDamage * 0.25f : healthDamage;
        if (currentKnockoutForce >= 0f) currentKnockoutForce -= dt * knockoutDepletionRate;
        if (currentKnockoutForce > maxKnockoutForce && !knockdown && canBeKnockedDown)
        {
            knockdown = true;
            currentKnockoutForce = maxKnockoutForce;
            knockdownCount++;
        }
        reduceBasedOnLifeFactor = maxHealth != 0f ? currentHealth / maxHealth : 0f;
        currentHealth = Math.Clamp(currentHealth, 0f, maxHealth);
        currentKnockoutForce = Math.Clamp(currentKnockoutForce, 0f, maxKnockoutForce);
        healthDamage = 0f;
    }

    public void UpdateWakeup()
    {
        if (currentWakeupeffort >= 0f && currentWakeupeffort <= maxWakeupEffort)
            currentWakeupeffort -= Time.deltaTime * wakeupdepletionRate;
    }

    public override void LateUpdate()
    {
        if (m_Slider is not null && (currentHP.Value != shownHP || maxHP.Value != shownMax)) SetHealthUI();
        if (currentHP.Value > 0f) return;
        if (alive)
        {
            alive = false;
            DeathEvent.Invoke();
            Died?.Invoke(this);
        }
        firstDeath = true;
    }

    const string IsHurtingLine = "isHurting True", NotHurtingLine = "isHurting False";

    // one wait for all of this fighter's routines: a routine reads its length as it yields it
    readonly WaitForSeconds wait = new(0f);

    WaitForSeconds Wait(float seconds)
    {
        wait.seconds = seconds;
        return wait;
    }

    IEnumerator Hurt(float seconds, bool knockedDown = false)
    {
        OnHurtEvent.Invoke();
        if (knockedDown) OnKnockDownEvent.Invoke();
        character!.isHurting = true;
        Log.Debug(character.isHurting ? IsHurtingLine : NotHurtingLine);
        yield return Wait(seconds);
        while (!character.grounded) yield return WaitForFixedUpdate.Instance;
        if (alive && !knockdown) OnRecoverEvent.Invoke();
        else character.isHurting = false;
    }

    IEnumerator KnockDown(float seconds)
    {
        OnHurtEvent.Invoke();
        character!.isHurting = true;
        yield return Wait(seconds);
        while (knockdown) yield return WaitForFixedUpdate.Instance;
        yield return Wait(seconds);
        if (alive) OnRecoverEvent.Invoke();
    }
}
