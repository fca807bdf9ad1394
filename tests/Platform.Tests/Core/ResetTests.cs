/*
 * Checks that Engine.Reset returns the random source and the static physics settings to their
 * defaults, both when a physics world exists and when none has been made.
 */
namespace Tumbleyard.Platform.Tests.Core;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;

public class ResetTests : EngineTest
{
    static int[] Draw()
    {
        var r = new int[20];
        for (int i = 0; i < r.Length; i++) r[i] = GameRandom.Range(0, 1_000_000);
        return r;
    }

    [Fact]
    public void A_reset_reseeds_the_random_source_and_puts_the_physics_settings_back_even_without_a_world()
    {
        // Drawn before anything is changed, this is the sequence the default seed gives from its
        // start; the draw after the reset must repeat it.
        var fromReset = Draw();
        GameRandom.InitState(4321);
        // Each setting gets a value other than its default, so one that the reset missed would
        // show.
        Physics.gravity = new Vector3(0f, -1f, 0f);
        Physics.substeps = 9;
        Physics.solverIterations = 7;
        Physics.relaxationIterations = 5;
        Physics.deterministic = false;
        Physics.multithreaded = false;
        Assert.Null(Engine.Physics); // nothing has a body yet, so there is no world to reset

        Engine.Reset();

        Assert.Equal(GameRandom.DefaultSeed, GameRandom.Seed);
        Assert.Equal(fromReset, Draw());
        Assert.Equal(Physics.DefaultGravity, Physics.gravity);
        Assert.Equal((4, 4, 2), (Physics.substeps, Physics.solverIterations, Physics.relaxationIterations));
        Assert.True(Physics.deterministic); // fixed-order solving is the default: runs replay
        Assert.True(Physics.multithreaded);
    }

    [Fact]
    public void A_reset_with_a_world_forgets_it_and_puts_the_settings_back()
    {
        var so = new SceneObject("Box");
        // A body, a collider and one frame bring the physics world into being, which the next
        // check confirms before the reset.
        so.AddComponent<RigidBody>();
        so.AddComponent(new BoxCollider { size = Vector3.One });
        Frames(1);
        Assert.NotNull(Engine.Physics);
        Physics.substeps = 8;

        Engine.Reset();

        Assert.Null(Engine.Physics);
        Assert.Equal(4, Physics.substeps);
    }
}
