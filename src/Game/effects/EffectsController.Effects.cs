namespace Tumbleyard.Game.Effects;

using System.Collections;
using System.Globalization;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Rendering;

/// <summary>Effects placed in the world: sparks, smoke, blood, glows, coins, markers and floating texts.</summary>
public partial class EffectsController
{
    public const string NoInstanceLine = "No Effects Controller Instance in scene.";
    /// <summary>How high above the hit a damage number appears.</summary>
    public const float FloatingTextHeight = 1.5f;
    public const float HintDelay = 0.2f, ScoreTextDelay = 0.1f;

    // templates found missing, so the log says so once each
    readonly HashSet<string> missingReported = new(StringComparer.Ordinal);

    /// <summary>Copies kept of each effect placed on every hit, when effects are reused.</summary>
    public const int EffectPoolSize = 6;
    // a pool per template, looked up by the template itself (never iterated)
    readonly Dictionary<Template, ObjectPool> effectPools = new(ReferenceEqualityComparer.Instance);

    /// <summary>A copy of <paramref name="template"/> at the pose: from its pool when effects are reused, else a new one.</summary>
    SceneObject? Place(Template? template, Vector3 position, Quaternion rotation, string what, bool reuse = true)
    {
        if (template is null)
        {
            if (missingReported.Add(what)) Log.Error($"EffectsController: no {what} template");
            return null;
        }
        if (reuse && Instance.reuseEffects) return Instance.EffectPool(template).GetNext(position, rotation);
        return EngineObject.Instantiate(template, position, rotation);
    }

    ObjectPool EffectPool(Template template)
    {
        if (!effectPools.TryGetValue(template, out var pool))
            effectPools[template] = pool = ObjectPool.Create(template, template.name, EffectPoolSize, canGrow: true, fillAtOnce: true, shared: false);
        return pool;
    }

    /// <summary>Fills the pools of the effects every hit places, so the first hits make nothing new.</summary>
    void WarmEffectPools()
    {
        if (!reuseEffects) return;
        foreach (var t in (ReadOnlySpan<Template?>)[lightHitFXTemplate, heavyHitFXTemplate, smokeFXTemplate, bloodTemplate, floatingTextTemplate])
            if (t is not null) EffectPool(t).Fill();
    }

    /// <summary>A dust puff and a landing sound.</summary>
    public void CreateSmokeEffect(Vector3 position, float magnitude)
    {
        Place(Instance.smokeFXTemplate, position, Quaternion.Identity, "dust puff");
        PlayLandingSound(position, magnitude);
    }

    /// <summary>Light or heavy sparks, their forward axis along <paramref name="normal"/>.</summary>
    public void CreateHitEffect(Vector3 position, float magnitude, Vector3 normal)
    {
        var fx = Instance;
        bool heavy = magnitude > HeavyHitThreshold;
        var rotation = normal.LengthSquared() > 1e-8f ? Quat.LookRotation(Vector3.Normalize(normal)) : Quaternion.Identity;
        Place(heavy ? fx.heavyHitFXTemplate : fx.lightHitFXTemplate, position, rotation, heavy ? "heavy hit" : "light hit");
    }

    /// <summary>A ring of <paramref name="count"/> drifting smoke puffs around <paramref name="position"/>.</summary>
    public static void CreateSmokePuffs(int count, Vector3 position, float force, Vector3 baseVelocity, float startOffset)
    {
        if (!Alive(instance))
        {
            Log.Error(NoInstanceLine);
            return;
        }
        if (count <= 0) return;
        var puff = instance.smokePuff;
        if (puff is null) { Log.Error("EffectsController: no smoke puff template"); return; }
        float a0 = GameRandom.Value * 3f;
        for (int i = 0; i < count; i++)
        {
            float v = GameRandom.Value;
            float angle = a0 + (float)i / count * MathF.Tau;
            float radius = i % 2 == 0 ? force * (0.8f + 0.2f * v) : force * 0.99f * (0.9f + 0.1f * v);
            var (x, y) = PointOnCircle(angle, radius);
            var so = EngineObject.Instantiate(puff, position + new Vector3(x * startOffset, 0f, y * startOffset), Quaternion.Identity);
            var smoke = so.GetComponent<SmokeObject>();
            if (smoke is null) continue;
            smoke.deathOnGroundCollision = false;
            var u = GameRandom.OnUnitSphere * 0.2f;
            if (u.Y < 0f) u = -u;
            smoke.Setup(new Vector3(x, 0f, y) + u);
        }
    }

    /// <summary>A point on a circle of <paramref name="radius"/>: (r sin a, r cos a), the angle taken to a 2000th of a turn below it.</summary>
    public static (float x, float y) PointOnCircle(float angle, float radius)
    {
        const int Steps = 2000;
        float turns = angle / MathF.Tau;
        turns -= MathF.Floor(turns);
        float a = MathF.Floor(turns * Steps) / Steps * MathF.Tau;
        return (radius * MathF.Sin(a), radius * MathF.Cos(a));
    }

    public void CreateBloodEffect(Vector3 position) => Place(Instance.bloodTemplate, position, Quaternion.Identity, "blood");

    public void CreateWindupEffect(Vector3 position, Transform? parent)
    {
        var so = Place(Instance.windUpFXTemplate, position, Quaternion.Identity, "wind-up", reuse: false);
        if (so is not null && parent is not null) so.transform.SetParent(parent, true);
    }

    public void CreateResurrectEffect(Vector3 position)
    {
        var t = Instance.resurrectTemplate;
        Place(t, position, Quaternion.Identity, "revive");
    }

    /// <summary><paramref name="num"/> coins from the coin pool at <paramref name="position"/>.</summary>
    public void CreateCash(Vector3 position, int num)
    {
        var pool = Instance.cashObjectPool;
        if (pool is null)
        {
            if (num > 0 && missingReported.Add("cash pool")) Log.Error("EffectsController: no coin pool");
            return;
        }
        for (int i = 0; i < num; i++) pool.GetNext(position, Quaternion.Identity);
    }

    public void CreateAlert(Vector3 position)
    {
        var pool = Instance.alertObjectPool;
        if (pool is null) { if (missingReported.Add("alert pool")) Log.Error("EffectsController: no alert pool"); return; }
        pool.GetNext(position, Quaternion.Identity);
    }

    /// <summary>The damage number: "- n" in red over the player, the number alone over anyone else.</summary>
    public void CreateFloatingTextEffect(Vector3 position, float magnitude, Transform? parent, int score, bool amIMainPlayer)
    {
        var so = Place(Instance.floatingTextTemplate, position + Vector3.UnitY * FloatingTextHeight, Quaternion.Identity, "floating text");
        var text = FirstChildText(so);
        if (text is null) return;
        string number = score.ToString(CultureInfo.InvariantCulture);
        if (amIMainPlayer) text.SetText("- " + number, Color.red);
        else text.SetText(number, text.authoredColor);
    }

    /// <summary>The combo text: "+ " and the combo multiplier over anyone but the player.</summary>
    public void CreateFloatingTextEffectForScore(Vector3 position, float magnitude, Transform? parent, int score, bool amIMainPlayer)
    {
        var so = Place(Instance.floatingTextTemplate, position + Vector3.UnitY * FloatingTextHeight, Quaternion.Identity, "floating text");
        if (amIMainPlayer) return;
        var text = FirstChildText(so);
        if (text is not null) text.text = "+ " + (Instance.comboMultiplier?.value ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A hint text at <paramref name="position"/> + <paramref name="offset"/> after 0.2 s, shown for <paramref name="showTextDuration"/>.</summary>
    public void CreateFloatingTextEffectBasic(Vector3 position, string textToDisplay, Color textColor, Transform? parent, Vector3 offset, float showTextDuration)
        => Instance.StartCoroutine(HintAfter(HintDelay, Instance.hintTextTemplate, null, position + offset, textToDisplay, textColor, showTextDuration, Instance.hintsHidden));

    // the hint texts on show, and how many times they were all taken away (a hint still waiting to appear from before
    // the last time does not appear)
    readonly List<SceneObject> hintsShown = new();
    int hintsHidden;

    /// <summary>Takes away every hint text on show and every one still waiting to appear: guidance whose moment is over.</summary>
    public void HideHints()
    {
        var fx = Instance;
        fx.hintsHidden++;
        foreach (var h in fx.hintsShown)
            if (EngineObject.Alive(h) && h.activeSelf) h.SetActive(false);
        fx.hintsShown.Clear();
    }

    /// <summary>The same from the score-text pool after 0.1 s.</summary>
    public void CreateFloatingTextWithDelayForScore(Vector3 position, string textToDisplay, Color textColor, Transform? parent, Vector3 offset, float showTextDuration)
    {
        var fx = Instance;
        fx.StartCoroutine(HintAfter(ScoreTextDelay, null, fx.scoreObjectPool, position + offset, textToDisplay, textColor, showTextDuration, -1));
    }

    /// <summary>A hint (<paramref name="hidden"/> the count of hint removals when it was asked for) or, with −1, a score text.</summary>
    IEnumerator HintAfter(float delay, Template? template, ObjectPool? pool, Vector3 at, string text, Color color, float duration, int hidden)
    {
        yield return new WaitForSeconds(delay);
        if (hidden >= 0 && hidden != Instance.hintsHidden) yield break;
        var so = pool is not null ? pool.GetNext(at, Quaternion.Identity) : Place(template, at, Quaternion.Identity, "hint text");
        if (so is null) yield break;
        if (hidden >= 0) Instance.hintsShown.Add(so);
        if (so.GetComponentInChildren<DestroyAfterSeconds>(true) is { } timer) timer.deathtimer = duration;
        FirstChildText(so)?.SetText(text, color);
    }

    static Text3D? FirstChildText(SceneObject? so)
    {
        if (so is null) return null;
        if (so.transform.childCount == 0) return so.GetComponent<Text3D>();
        return so.transform.GetChild(0).sceneObject.GetComponent<Text3D>();
    }
}
