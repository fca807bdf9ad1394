namespace Tumbleyard.Game.Content;

using Tumbleyard.Game.Effects;
using Tumbleyard.Platform.Audio;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Rendering;

/// <summary>
/// The effects of strike feedback: the player's gold charge glow, an enemy's red wind-up glow, pooled blood, the aiming
/// chevron's picture and the looping charge hum.
/// </summary>
public static class FeedbackTemplates
{
    static readonly Color Gold = new(1f, 0.72f, 0.2f), GoldEnd = new(1f, 0.35f, 0.05f, 0f);
    static readonly Color Red = new(1f, 0.12f, 0.08f), RedEnd = new(0.6f, 0f, 0f, 0f), RedCore = new(1f, 0.35f, 0.25f);
    static readonly Color Blood = new(0.72f, 0.03f, 0.05f), BloodEnd = new(0.35f, 0f, 0f, 0f);

    /// <summary>Particles a second of each glow and the size of its sparks and of its core.</summary>
    public const float GlowRate = 45f, EnemyGlowRate = 90f, GlowSpark = 0.12f, EnemyGlowSpark = 0.24f, EnemyCore = 0.55f;
    /// <summary>
    /// An enemy's wind-up lasts about a tenth of a second: its glow bursts at once and lives on this many times longer,
    /// so the blaze is there until the blow lands.
    /// </summary>
    public const int EnemyGlowBurst = 18;
    public const float EnemyGlowLinger = 1.6f;
    /// <summary>Seconds a pooled blood spray shows before it goes back.</summary>
    public const float BloodLife = 1f;

    /// <summary>Sparks gathering round the fist while the player charges.</summary>
    public static readonly Template ChargeGlow = new("ChargeGlow", parent => Glow("ChargeGlow", parent, Gold, GoldEnd, GlowRate, GlowSpark, null, 8, 1f));

    /// <summary>An enemy's tell: a red blaze on the striking limb, with a pulsing core, so a player sees the blow coming.</summary>
    public static readonly Template EnemyGlow = new("EnemyWindUpGlow", parent =>
        Glow("EnemyWindUpGlow", parent, Red, RedEnd, EnemyGlowRate, EnemyGlowSpark, RedCore, EnemyGlowBurst, EnemyGlowLinger));

    static SceneObject Glow(string name, Transform? parent, Color start, Color end, float rate, float spark, Color? core, int burst, float linger)
    {
        var so = new SceneObject(name, parent);
        var p = so.AddComponent<ParticleSystem>();
        p.loop = true; p.duration = 1f; p.rateOverTime = rate; p.bursts = [new Burst(0f, burst)];
        p.shape = ParticleShape.Sphere; p.shapeRadius = 0.1f;
        p.startSpeed = new MinMax(0.1f, 0.5f); p.startLifetime = new MinMax(0.2f * linger, 0.45f * linger); p.startSize = new MinMax(spark * 0.5f, spark);
        p.startColor = start; p.endColor = end; p.endSizeMultiplier = 0.4f; p.gravityModifier = -0.3f; p.additive = true;
        if (core is { } c)
        {
            var coreSo = new SceneObject("Core", so.transform);
            var k = coreSo.AddComponent<ParticleSystem>();
            k.loop = true; k.duration = 1f; k.rateOverTime = 14f; k.bursts = [new Burst(0f, 2)]; k.shape = ParticleShape.Point;
            k.startSpeed = 0f; k.startLifetime = new MinMax(0.25f * linger, 0.35f * linger); k.startSize = new MinMax(EnemyCore * 0.8f, EnemyCore);
            k.startColor = c; k.endColor = new Color(1f, 0.1f, 0.05f, 0f); k.endSizeMultiplier = 1.6f; k.additive = true;
            k.simulationSpace = SimulationSpace.Local;
        }
        // the tracker shows the same glow again at the next wind-up
        so.AddComponent<RemoveWhenSpent>().disableOnly = true;
        return so;
    }

    /// <summary>A spray of blood that plays each time its pool hands it out and switches itself off after.</summary>
    public static readonly Template PooledBlood = new("PooledBlood", parent =>
    {
        var so = new SceneObject("PooledBlood", parent);
        var p = so.AddComponent<ParticleSystem>();
        p.loop = false; p.duration = 0.3f; p.rateOverTime = 0f; p.bursts = [new Burst(0f, 24)];
        p.shape = ParticleShape.Hemisphere; p.shapeRadius = 0.06f;
        p.startSpeed = new MinMax(1.2f, 3.5f); p.startLifetime = new MinMax(0.35f, 0.7f); p.startSize = new MinMax(0.03f, 0.08f);
        p.startColor = Blood; p.endColor = BloodEnd; p.gravityModifier = 1.2f;
        var timer = so.AddComponent<DestroyAfterSeconds>();
        timer.deathtimer = BloodLife; timer.disableOnly = true; timer.amIParticle = true;
        return so;
    });

    static Texture? chevron;

    /// <summary>A soft white chevron pointing at the image's first row, which a world image lays along its +Z.</summary>
    public static Texture Chevron => chevron ??= MakeChevron(64);

    static Texture MakeChevron(int n)
    {
        var px = new Color[n * n];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = (x + 0.5f) / n * 2f - 1f, v = 1f - (y + 0.5f) / n;
                // a V whose tip is at the far edge: distance from the two arms, a band 0.16 thick
                float arm = MathF.Abs(v - (1f - MathF.Abs(u) * 0.75f) + 0.08f);
                float a = Mathf.Clamp01((0.16f - arm) / 0.05f) * Mathf.Clamp01((1f - MathF.Abs(u)) / 0.1f);
                px[y * n + x] = new Color(1f, 1f, 1f, a);
            }
        return Texture.Create("chevron", n, n, px);
    }

    static AudioClip[]? chargeLoops;

    /// <summary>Two hums to loop while charging: whole cycles in one second, so each loops without a click.</summary>
    public static AudioClip[] ChargeLoops => chargeLoops ??= [Hum("ChargeHum1", 110, 6), Hum("ChargeHum2", 98, 5)];

    /// <summary>Level of the hum before the tracker's own volume.</summary>
    public const float HumPeak = 0.5f;

    static AudioClip Hum(string name, int baseHz, int wobbleHz)
    {
        const int rate = GameSounds.Rate;
        var data = new float[rate];
        for (int i = 0; i < rate; i++)
        {
            double t = (double)i / rate;
            double tone = Math.Sin(Math.Tau * baseHz * t) * 0.6 + Math.Sin(Math.Tau * baseHz * 2 * t) * 0.25 + Math.Sin(Math.Tau * baseHz * 3 * t) * 0.12;
            double wobble = 0.75 + 0.25 * Math.Sin(Math.Tau * wobbleHz * t);
            data[i] = (float)(tone * wobble * HumPeak);
        }
        return AudioClip.Create(name, data, 1, rate);
    }
}
