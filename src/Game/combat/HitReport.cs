using System.Text.Json;
using Platform;

namespace tumbleyard;

/// <summary>
/// The run report's record of combat: every applied hit (time, victim, attacker, struck part, strength, damage, hit
/// points after), every death and every strike's verdict (time, striker, hit or miss), in the order they happened, and
/// each fighter's hit points, life and hurt state in the timeline.
/// </summary>
public sealed class HitReport : IReportSection
{
    public static readonly HitReport Instance = new();

    public enum Kind { Hit, Death, Strike }

    /// <summary>
    /// One applied hit; a death (<see cref="attacker"/> and <see cref="part"/> empty); or a strike's verdict (the striker in
    /// <see cref="victim"/>'s place, <see cref="landed"/> whether it hit).
    /// </summary>
    public readonly record struct Entry(Kind kind, float t, string victim, string attacker, string part, float m, int damage, float hpAfter, bool landed = false)
    {
        public bool death => kind == Kind.Death;
    }

    readonly List<Entry> events = new();
    public IReadOnlyList<Entry> Events => events;

    HitReport()
    {
        CharacterThinker.HitApplied += OnHit;
        CharacterHealth.Died += OnDeath;
        HitMissTracker.Judged += OnVerdict;
        Engine.ResetHooks += events.Clear;
    }

    /// <summary>Adds the section and the per-fighter fields to the report once.</summary>
    public static void Install()
    {
        if (!RunReport.Sections.Contains(Instance)) RunReport.Sections.Add(Instance);
        if (!FighterReport.Writers.Contains(Write)) FighterReport.Writers.Add(Write);
    }

    void OnHit(CharacterThinker victim, DamageData d, float m, float hpBefore)
    {
        var attacker = d.collisionRigidbody ? d.collisionRigidbody.transform.root.name : "";
        float hp = victim.health is not null ? victim.health.currentHP.Value : 0f;
        events.Add(new Entry(Kind.Hit, Time.time, victim.name, attacker, d.collisionTransform ? d.collisionTransform.name : "", m, d.damagePow, hp));
    }

    void OnDeath(CharacterHealth h) => events.Add(new Entry(Kind.Death, Time.time, h.name, "", "", 0f, 0, h.currentHP.Value));

    void OnVerdict(CharacterThinker striker, bool hit) => events.Add(new Entry(Kind.Strike, Time.time, striker.name, "", "", 0f, 0, 0f, hit));

    public void WriteSummary(Utf8JsonWriter w)
    {
        w.WriteStartArray("events");
        foreach (var e in events)
        {
            w.WriteStartObject();
            if (e.kind == Kind.Strike)
            {
                w.WriteString("type", "strike");
                w.WriteNumber("t", Math.Round(e.t, 4));
                w.WriteString("striker", e.victim);
                w.WriteString("verdict", e.landed ? "hit" : "miss");
                w.WriteEndObject();
                continue;
            }
            w.WriteString("type", e.death ? "death" : "hit");
            w.WriteNumber("t", Math.Round(e.t, 4));
            w.WriteString("victim", e.victim);
            if (!e.death)
            {
                w.WriteString("attacker", e.attacker);
                w.WriteString("part", e.part);
                w.WriteNumber("m", Math.Round(e.m, 2));
                w.WriteNumber("damage", e.damage);
                w.WriteNumber("hpAfter", Math.Round(e.hpAfter, 2));
            }
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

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
