namespace Tumbleyard.Game.Tests.App;

using Tumbleyard.Game.App;
using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Content;
using Tumbleyard.Game.Effects;
using Tumbleyard.Game.Tests.Content;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Input;
using Tumbleyard.Platform.Physics;

/// <summary>The wooden props and practice targets in a small yard with the player's fighter, through the real engine.</summary>
public sealed class BreakablePropTests : TempDataFolderTest
{
    readonly CharacterThinker player;

    public BreakablePropTests()
    {
        Physics.deterministic = true;
        GameContent.RegisterAll();
        SceneManager.LoadScene("Empty");
        AppServices.Ensure();
        EffectTemplates.CreateController();
        Arena.Build();
        player = EngineObject.Instantiate(PlayerFighter.Create(), Vector3.Zero, Quaternion.Identity).GetComponent<CharacterThinker>()!;
        // one attack, so that which one a strike throws does not hang on the random draws before it
        player.attacks.Clear();
        player.attacks.Add(Attacks.Kick);
    }

    static T[] All<T>(SceneObject prop) where T : class => prop.GetComponentsInChildren<T>();
    static OnJointBreakScript Piece(SceneObject prop, string name) => prop.transform.Find(name)!.GetComponent<OnJointBreakScript>()!;

    /// <summary>Holds the pointer button for <paramref name="holdFrames"/> aiming at <paramref name="aim"/>, then releases it.</summary>
    static void Strike(Vector3 aim, int holdFrames)
    {
        PlaygroundFixture.PointAt(aim);
        Frames(2);
        Input.simulation.SetMouseButton(0, true);
        Frames(holdFrames);
        Input.simulation.SetMouseButton(0, false);
    }

    [Fact]
    public void A_crate_standing_alone_holds_and_one_struck_hard_cracks_each_torn_piece_once_and_lets_it_lie_still_3_s_later()
    {
        var crate = Props.Crate("Crate", new Vector3(0f, 0f, 1.05f), 0f);
        Frames(120);
        Assert.All(All<OnJointBreakScript>(crate), p => Assert.False(p.jointBroken));
        Assert.All(All<ConfigurableJoint>(crate), j => Assert.True(j.currentForce.Length() < 100f, $"{j.name} carries {j.currentForce.Length():F0} N at rest"));

        var crack = AudioManager.instance!.sounds.First(s => s.name == OnJointBreakScript.CrackSound).source!;
        Strike(new Vector3(0f, 0.45f, 0.7f), 40);
        bool cracked = false;
        int frame = 0;
        var front = Piece(crate, "wallFront");
        for (; frame < 60 && !front.jointBroken; frame++) Frames(1);
        Assert.True(front.jointBroken, "the struck wall tore off");
        cracked = crack.isPlaying;
        Assert.True(cracked);
        Frames(30);
        var broken = All<OnJointBreakScript>(crate).Where(p => p.jointBroken).ToArray();
        Assert.All(broken, p => Assert.Equal(1, p.Cracks));
        Assert.All(All<OnJointBreakScript>(crate).Where(p => !p.jointBroken), p => Assert.Equal(0, p.Cracks));

        // 3 s after its break the piece is a still visual: no body, no collider; pieces that held keep their physics
        var settle = front.GetComponent<DisablePhysicsAfterJointBreak>()!;
        Frames(180 - 30 - 12);
        Assert.True(settle.HasPhysics, "still simulated just before 3 s");
        Frames(24);
        Assert.False(settle.HasPhysics);
        Assert.Null(front.GetComponent<Collider>());
        var lay = front.transform.position;
        Frames(30);
        Assert.Equal(lay, front.transform.position);
        Assert.True(Piece(crate, "floor").GetComponent<DisablePhysicsAfterJointBreak>()!.HasPhysics);
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Walking_into_a_crate_does_not_break_it()
    {
        var crate = Props.Crate("Crate", new Vector3(0f, 0f, 1.4f), 0f);
        Input.simulation.SetKey(KeyCode.W, true);
        Frames(180);
        Input.simulation.SetKey(KeyCode.W, false);
        Frames(30);
        Assert.All(All<OnJointBreakScript>(crate), p => Assert.False(p.jointBroken, $"{p.name} broke"));
    }

    /// <summary>A body named <paramref name="part"/> under a root with a thinker and health: the least that counts as a fighter.</summary>
    static (CharacterThinker thinker, RigidBody part) Bumper(string part, Vector3 at, bool mainPlayer)
    {
        var root = new SceneObject("Bumper");
        var thinker = root.AddComponent<CharacterThinker>();
        thinker.amIMainPlayer = mainPlayer;
        root.AddComponent<CharacterHealth>();
        var so = new SceneObject(part, root.transform);
        so.transform.position = at;
        so.AddComponent<BoxCollider>().size = new Vector3(0.2f, 0.2f, 0.2f);
        var rb = so.AddComponent<RigidBody>();
        rb.useGravity = false;
        rb.freezeRotation = true;
        rb.mass = 2f;
        return (thinker, rb);
    }

    /// <summary>
    /// Presses the part along <paramref name="dir"/> with a steady 20 m/s² for <paramref name="frames"/> frames, starting
    /// at 2 m/s, so that once it meets something it rests against it as a body rests on a floor.
    /// </summary>
    static void Push(RigidBody part, Vector3 dir, int frames)
    {
        part.velocity = dir * 2f;
        for (int i = 0; i < frames; i++)
        {
            part.AddForce(dir * 20f, ForceMode.Acceleration);
            Frames(1);
        }
        part.velocity = Vector3.Zero;
    }

    [Theory]
    [InlineData("rightHand", true, true, true)]      // the player's strike counts
    [InlineData("rightHand", true, false, false)]    // the player touching it without striking does not
    [InlineData("rightHand", false, true, false)]    // nor does an enemy's strike
    [InlineData("chest", true, false, false)]
    public void A_practice_target_counts_only_the_main_players_strike_and_keeps_its_joints(string part, bool mainPlayer, bool striking, bool counts)
    {
        player.sceneObject.SetActive(false);
        var target = Props.PracticeTarget("Target", new Vector3(0f, 0f, 2f), 0f);
        var board = target.GetComponentsInChildren<OnJointBreakScript>().Single(p => p.CompareTag(OnJointBreakScript.TutorialTargetTag));
        board.nonJointOnCollisionEffect = false;
        int broke = 0;
        board.onJointBreak.Add(() => broke++);
        var (thinker, body) = Bumper(part, new Vector3(0f, Props.TargetBoardHeight, 1.5f), mainPlayer);
        Frames(2);
        thinker.attack = striking;
        Push(body, Vector3.UnitZ, 30);
        Assert.Equal(counts, board.jointBroken);
        Assert.Equal(counts, thinker.youHitMe);
        Assert.All(All<ConfigurableJoint>(target), j => Assert.True(EngineObject.Alive(j)));
        Assert.Equal(0, broke);
        Assert.Equal(0, board.Cracks);
    }

    [Fact]
    public void A_chest_against_a_piece_cracks_once_and_again_only_after_the_contact_ended_and_began_anew_while_a_hand_makes_no_sound()
    {
        player.sceneObject.SetActive(false);
        // a fence post, held still so that only the chest's own comings and goings begin and end contacts
        var fence = Props.Fence("Fence", new Vector3(0f, 0f, 2f), 0f);
        var top = Piece(fence, "post1");
        top.GetComponent<RigidBody>()!.isKinematic = true;
        const float y = 0.6f;
        var (_, chest) = Bumper("chest", new Vector3(0f, y, 1.7f), mainPlayer: false);
        Frames(2);
        Push(chest, Vector3.UnitZ, 20);
        Assert.Equal(1, top.Cracks);
        Push(chest, Vector3.UnitZ, 20);              // resting against it
        Assert.Equal(1, top.Cracks);
        Push(chest, -Vector3.UnitZ, 20);             // away, and back
        Push(chest, Vector3.UnitZ, 25);
        Assert.Equal(2, top.Cracks);
        Assert.False(top.jointBroken);

        Push(chest, -Vector3.UnitZ, 20);
        Assert.Equal(2, top.Cracks);
        var (_, hand) = Bumper("leftHand", new Vector3(0f, y + 0.3f, 1.7f), mainPlayer: false);
        Frames(1);
        Assert.Equal(2, top.Cracks);
        Push(hand, Vector3.UnitZ, 25);
        Assert.Equal(2, top.Cracks);
    }

    [Fact]
    public void A_piece_whose_two_joints_break_a_second_apart_loses_its_physics_3_s_after_the_first()
    {
        player.sceneObject.SetActive(false);
        var fence = Props.Fence("Fence", new Vector3(0f, 0f, 3f), 0f);
        var post = fence.transform.Find("post1")!;
        // the middle post holds in the ground and carries a rail; a second joint of its own ties it to the first post
        var tie = post.sceneObject.AddComponent<ConfigurableJoint>();
        tie.connectedBody = fence.transform.Find("post0")!.GetComponent<RigidBody>();
        tie.angularXMotion = tie.angularYMotion = tie.angularZMotion = ConfigurableJointMotion.Locked;
        Frames(30);
        var ground = post.GetComponents<ConfigurableJoint>().First(j => j.connectedBody is null);
        var settle = post.GetComponent<DisablePhysicsAfterJointBreak>()!;
        var piece = post.GetComponent<OnJointBreakScript>()!;

        // the post's weight loads its ground joint; the tie carries a share of it as well
        ground.breakForce = 0f;
        Frames(1);
        Assert.True(piece.jointBroken);
        Frames(60);
        tie.breakForce = 0f;
        Frames(60);
        Assert.Equal(2, piece.Cracks);
        Frames(180 - 120 - 6);
        Assert.True(settle.HasPhysics);
        Frames(12);
        Assert.False(settle.HasPhysics);
        Frames(90);                                   // the second wait ends with nothing left to remove
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }
}
