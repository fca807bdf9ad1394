using Platform;

namespace Platform.Tests.Core;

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
        var fromReset = Draw();
        GameRandom.InitState(4321);
        Platform.Physics.gravity = new Vector3(0f, -1f, 0f);
        Platform.Physics.substeps = 9;
        Platform.Physics.solverIterations = 7;
        Platform.Physics.relaxationIterations = 5;
        Platform.Physics.deterministic = false;
        Platform.Physics.multithreaded = false;
        Assert.Null(Engine.Physics); // nothing has a body yet, so there is no world to reset

        Engine.Reset();

        Assert.Equal(GameRandom.DefaultSeed, GameRandom.Seed);
        Assert.Equal(fromReset, Draw());
        Assert.Equal(Platform.Physics.DefaultGravity, Platform.Physics.gravity);
        Assert.Equal((4, 4, 2), (Platform.Physics.substeps, Platform.Physics.solverIterations, Platform.Physics.relaxationIterations));
        Assert.True(Platform.Physics.deterministic); // fixed-order solving is the default: runs replay
        Assert.True(Platform.Physics.multithreaded);
    }

    [Fact]
    public void A_reset_with_a_world_forgets_it_and_puts_the_settings_back()
    {
        var so = new SceneObject("Box");
        so.AddComponent<RigidBody>();
        so.AddComponent(new BoxCollider { size = Vector3.One });
        Frames(1);
        Assert.NotNull(Engine.Physics);
        Platform.Physics.substeps = 8;

        Engine.Reset();

        Assert.Null(Engine.Physics);
        Assert.Equal(4, Platform.Physics.substeps);
    }
}
