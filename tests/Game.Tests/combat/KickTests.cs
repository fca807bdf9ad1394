namespace Tumbleyard.Game.Tests.Combat;

using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Content;
using Tumbleyard.Game.Tests.Content;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Input;
using Tumbleyard.Platform.Physics;

public class KickTests
{
    /// <summary>Notes which of the fighter's limbs touch which of the dummy's colliders while the strike flag is up.</summary>
    sealed class DummyContacts : Component
    {
        public CharacterThinker? striker;
        public readonly List<(string limb, Collider part, float height)> hits = new();

        public override void OnCollisionEnter(Collision c)
        {
            if (striker is not null && striker.attack) hits.Add((c.sceneObject.name, c.thisCollider, c.GetContact(0).point.Y));
        }
    }

    static (PlaygroundFixture f, DummyContacts contacts) KickAtThePad()
    {
        var f = new PlaygroundFixture();
        f.player.attacks.Clear();
        f.player.attacks.Add(Attacks.Kick);
        var contacts = SceneObject.Find("PracticeDummy")!.AddComponent<DummyContacts>();
        contacts.striker = f.player;
        PlaygroundFixture.PointAt(Playground.DummyPosition + new Vector3(0f, 1f, 0f));
        return (f, contacts);
    }

    [Theory]
    [InlineData(30, 2600f)]
    [InlineData(120, 3500f)]
    public void The_kick_chambers_the_knee_while_held_then_snaps_the_foot_up_into_the_pad_and_the_fighter_stays_up(int heldFrames, float power)
    {
        var (f, contacts) = KickAtThePad();
        var foot = f.Body(BodyParts.RightFoot);
        var knee = f.Body(BodyParts.RightLowerLeg);
        var standing = f.Body(BodyParts.LeftFoot);
        Input.simulation.SetMouseButton(0, true);
        float windTilt = 0f;
        for (int i = 0; i <= heldFrames; i++)
        {
            PlaygroundFixture.Frames(1);
            windTilt = MathF.Max(windTilt, f.Tilt);
        }
        Assert.True(f.player.windUp);
        Assert.Same(Attacks.Kick, f.player.currentAttack);
        // the chamber: the knee (the lower leg's pivot) up near hip height, the foot folded under it, off the floor
        Assert.True(knee.position.Y > 0.8f, $"knee at {knee.position.Y:F2} m");
        Assert.True(foot.position.Y > 0.4f && knee.position.Y - foot.position.Y > 0.2f, $"foot at {foot.position.Y:F2} m under a knee at {knee.position.Y:F2} m");
        Assert.True(windTilt < 20f, $"tilt {windTilt:F1} on one leg");

        Input.simulation.SetMouseButton(0, false);
        float top = 0f, standingTop = 0f;
        for (int i = 0; i < 30; i++)
        {
            PlaygroundFixture.Frames(1);
            if (f.player.attack) top = MathF.Max(top, foot.position.Y);
            standingTop = MathF.Max(standingTop, standing.position.Y);
        }
        Assert.False(f.player.attack);
        Assert.Equal(power, f.player.attackPower, 0);
        // the aim on the pad is about 1.1 m up; the foot reaches that band and strikes the padded body, not the base
        Assert.True(top > 0.9f, $"the foot rose to {top:F2} m");
        var pad = SceneObject.Find("PracticeDummy")!.GetComponent<CapsuleCollider>();
        Assert.Contains(contacts.hits, h => h.limb == "rightFoot" && h.part == pad && h.height > Playground.PadBottom);
        Assert.DoesNotContain(contacts.hits, h => h.height < Playground.BaseThickness + 0.05f);
        Assert.True(standingTop < 0.25f, $"the standing foot rose to {standingTop:F2} m");

        PlaygroundFixture.Frames(60);
        Assert.True(f.Tilt < 20f, $"tilt {f.Tilt:F1} a second later");
        Assert.True(f.Hip.Y > 0.8f);
        Assert.True(foot.position.Y < 0.25f, "the kicking foot is back on the floor");
    }

    /// <summary>
    /// Kicks thrown on the move: the fighter walks, charges while walking, lets go and walks on. Through the throw and the
    /// landing the other foot stands, and the fighter keeps its feet. The gait used to go on swapping the legs through the
    /// kick, so it lifted the standing foot while the kicking one was still up.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.S, 20)]
    [InlineData(KeyCode.A, 20)]
    [InlineData(KeyCode.D, 25)]
    public void A_kick_thrown_while_walking_keeps_the_standing_foot_down_through_the_throw(KeyCode key, int heldFrames)
    {
        var f = new PlaygroundFixture();
        foreach (var t in EngineObject.FindObjectsByType<CharacterThinker>())
            if (!t.amIMainPlayer) EngineObject.Destroy(t.sceneObject);
        EngineObject.Destroy(SceneObject.Find("PracticeDummy")!);
        f.player.attacks.Clear();
        f.player.attacks.Add(Attacks.Kick);
        PlaygroundFixture.PointAt(new Vector3(0f, 0f, 3f));
        var sim = Input.simulation;
        var standing = f.Body(BodyParts.LeftFoot);
        sim.SetKey(key, true);
        PlaygroundFixture.Frames(30);
        sim.SetMouseButton(0, true);
        PlaygroundFixture.Frames(heldFrames);
        sim.SetMouseButton(0, false);
        float top = 0f, tilt = 0f;
        for (int i = 0; i < 60; i++)
        {
            PlaygroundFixture.Frames(1);
            // from the moment the standing foot is down, it stays down while the kick runs and lands
            if (i >= 6 && i < 30) top = MathF.Max(top, standing.position.Y);
            tilt = MathF.Max(tilt, f.Tilt);
        }
        sim.SetKey(key, false);
        Assert.True(top < 0.22f, $"the standing foot rose to {top:F2} m");
        Assert.True(tilt < 40f, $"tilt {tilt:F1}");
    }

    [Fact]
    public void Each_hold_picks_afresh_from_the_players_attacks_so_a_short_session_brings_both_punch_and_kick()
    {
        var f = new PlaygroundFixture();
        Assert.Equal(Attacks.All, f.player.attacks);
        GameRandom.InitState(4);
        var seen = new HashSet<AttackData>();
        var sim = Input.simulation;
        for (int hold = 0; hold < 12; hold++)
        {
            sim.SetMouseButton(0, true);
            PlaygroundFixture.Frames(10);
            seen.Add(f.player.currentAttack!);
            sim.SetMouseButton(0, false);
            PlaygroundFixture.Frames(40);
        }
        Assert.Equal(2, seen.Count);
        Assert.True(f.Tilt < 20f, $"tilt {f.Tilt:F1} after twelve strikes");
    }
}
