namespace Tumbleyard.Game.Combat;

using System.Text.Json;
using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Platform.Core;

/// <summary>
/// The run report's record of combat: every applied hit (time, victim, attacker, struck part, strength, damage, hit
/// points after), every death and every strike's verdict (striker, "hit" or "miss"), in the order they happened, as "hit",
/// "death" and "strike" entries of the report's events, and
/// each fighter's hit points, life and hurt state in the timeline.
/// </summary>
public sealed class HitReport
{
    public static readonly HitReport Instance = new();

    /// <summary>One applied hit (<see cref="part"/> the victim's limb struck, <see cref="by"/> the striker's limb), or a death (both empty).</summary>
    public readonly record struct Entry(bool death, float t, string victim, string attacker, string part, string by, float m, int damage, float hpAfter);

    // room for a long fight, so recording hits does not regrow the list as it goes
    readonly List<Entry> events = new(1024);
    public IReadOnlyList<Entry> Events => events;

    HitReport()
    {
        CharacterThinker.HitApplied += OnHit;
        CharacterHealth.Died += OnDeath;
        HitMissTracker.Judged += OnVerdict;
        Engine.ResetHooks += events.Clear;
    }

    /// <summary>Adds the per-fighter fields to the report once (the hits and deaths go to its events as they happen).</summary>
    public static void Install()
    {
        if (!FighterReport.Writers.Contains(Write)) FighterReport.Writers.Add(Write);
    }

    void OnHit(CharacterThinker victim, DamageData d, float m, float hpBefore)
    {
        var attacker = d.collisionRigidbody ? d.collisionRigidbody.transform.root.name : "";
        float hp = victim.health is not null ? victim.health.currentHP.Value : 0f;
        var e = new Entry(false, Time.time, victim.name, attacker, d.collisionTransform ? d.collisionTransform.name : "",
            d.collisionCollider ? d.collisionCollider.name : "", m, d.damagePow, hp);
        events.Add(e);
        RunEvents.Add("hit", new("victim", e.victim), new("attacker", e.attacker), new("part", e.part), new("by", e.by),
            new("m", Math.Round(e.m, 2)), new("damage", e.damage), new("hpAfter", Math.Round(e.hpAfter, 2)));
    }

    void OnDeath(CharacterHealth h)
    {
        events.Add(new Entry(true, Time.time, h.name, "", "", "", 0f, 0, h.currentHP.Value));
        RunEvents.Add("death", new RunEvents.Field("victim", h.name));
    }

    static void OnVerdict(CharacterThinker striker, bool hit)
        => RunEvents.Add("strike", new RunEvents.Field("striker", striker.name), new RunEvents.Field("verdict", hit ? "hit" : "miss"));

    static readonly Action<SceneObject, Utf8JsonWriter> Write = WriteFighter;

    /// <summary><c>hp</c>, <c>alive</c> and <c>isHurting</c> of the fighter.</summary>
    static void WriteFighter(SceneObject root, Utf8JsonWriter w)
    {
        var h = root.GetComponent<CharacterHealth>();
        var t = root.GetComponent<CharacterThinker>();
        if (h is not null)
        {
            w.WriteNumber("hp", Math.Round(h.currentHP.Value, 2));
            w.WriteBoolean("alive", h.alive);
        }
        if (t is not null) w.WriteBoolean("isHurting", t.isHurting);
    }
}
