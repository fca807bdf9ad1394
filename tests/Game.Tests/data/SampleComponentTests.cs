/*
 * Drops balls through a fixed trigger volume and lets the physics deliver the contacts that drive
 * the health and element components. Zone builds the target and Ball the falling object; a test
 * adds the components under study, then runs enough frames for the pass to finish. Checks are made
 * between passes, and each result builds on the one before.
 */
using Platform;

namespace Game.Tests.data;

/// <summary>The sample units, damage dealers and elements meeting through real trigger volumes.</summary>
public sealed class SampleComponentTests : IDisposable
{
    public SampleComponentTests()
    {
        Engine.Reset();
        Log.Echo = false;
        Log.Clear();
    }

    public void Dispose() => Engine.Reset();

    static void Frames(int n)
    {
        for (int i = 0; i < n; i++) Engine.Frame(1f / 60f);
    }

    /// <summary>A trigger volume at 5 m up that a ball dropped from 7 m falls through in about half a second.</summary>
    static SceneObject Zone()
    {
        var zone = new SceneObject("Zone");
        zone.transform.position = new Vector3(0f, 5f, 0f);
        zone.AddComponent(new BoxCollider { size = new Vector3(2f, 1f, 2f), isTrigger = true });
        return zone;
    }

    /// <summary>
    /// The centre starts at 7 m and the volume reaches from 4.5 to 5.5 m, so with its 0.2 m radius
    /// the ball touches at 5.7 m and leaves at 4.3 m. The 90 frames the tests run are 1.5 s, by
    /// which time it is well below, out of the next ball's way.
    /// </summary>
    static SceneObject Ball(string name)
    {
        var so = new SceneObject(name);
        so.transform.position = new Vector3(0f, 7f, 0f);
        so.AddComponent(new SphereCollider { radius = 0.2f });
        so.AddComponent(new RigidBody { mass = 1f });
        return so;
    }

    [Fact]
    public void EachDealerThatPassesTakesItsDamageOnceAndTheUnitDiesAtZero()
    {
        var hp = DataAsset.Create<Variables.FloatVariable>("HP");
        // A value other than 60 makes the reset to StartingHP visible.
        hp.Value = 100f;
        var unit = Zone().AddComponent(new Variables.UnitHealth { HP = hp, ResetHP = true, StartingHP = new Variables.FloatReference(60f) });
        int hurts = 0, deaths = 0;
        unit.DamageEvent.Add(() => hurts++);
        unit.DeathEvent.Add(() => deaths++);
        Frames(1);
        Assert.Equal(60f, hp.Value);

        Ball("Rock").AddComponent(new Variables.DamageDealer { DamageAmount = new Variables.FloatReference(40f) });
        Frames(90);
        Assert.Equal((20f, 1, 0), (hp.Value, hurts, deaths));
        // 20 less 40 leaves -20: health is not held at zero.
        Ball("Rock2").AddComponent(new Variables.DamageDealer { DamageAmount = new Variables.FloatReference(40f) });
        Frames(90);
        Assert.Equal((-20f, 2, 1), (hp.Value, hurts, deaths));
        Ball("Pebble");    // no dealer: no hurt, but the dead unit is told again
        Frames(90);
        Assert.Equal((-20f, 2, 2), (hp.Value, hurts, deaths));
    }

    [Fact]
    public void AnElementIsRemovedOnlyByOneThatDefeatsIt()
    {
        var rock = DataAsset.Create<Elements.AttackElement>("Rock");
        var paper = DataAsset.Create<Elements.AttackElement>("Paper");
        var scissors = DataAsset.Create<Elements.AttackElement>("Scissors");
        // Defeat is one-way and stored on the winner, so scissors, with nothing in its list,
        // passes through without effect.
        paper.DefeatedElements.Add(rock);
        var zone = Zone();
        zone.AddComponent(new Elements.Elemental { Element = rock });
        Ball("Scissors").AddComponent(new Elements.Elemental { Element = scissors });
        Frames(90);
        Assert.True(EngineObject.Alive(zone));
        Ball("Paper").AddComponent(new Elements.Elemental { Element = paper });
        Frames(90);
        Assert.False(EngineObject.Alive(zone));
    }
}
