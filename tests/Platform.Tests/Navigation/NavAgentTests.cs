/*
 * Walks a NavAgent across small baked scenes and checks where it plans to go and how far it gets.
 * A test calls Arena first, since planning needs the baked grid, then Agent, then SetDestination,
 * and advances the walk with Engine.Frame. With updating off, the agent's own nextPosition is the
 * thing to watch while its object stays put; with it on, the two move together.
 */
namespace Tumbleyard.Platform.Tests.Navigation;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Navigation;
using Tumbleyard.Platform.Physics;
using Tumbleyard.Platform.Tests.Physics;

public class NavAgentTests : PhysicsTest
{
    const float Dt = 1f / 60f;

    /// <summary>A 20 × 20 m floor, optionally a wall across z = 0 from x = −7 to 5, baked.</summary>
    static void Arena(bool wall)
    {
        var floor = new SceneObject("Ground") { layer = 8 };
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent(new BoxCollider { size = new Vector3(20f, 1f, 20f) });
        if (wall)
        {
            var w = new SceneObject("Wall");
            w.transform.position = new Vector3(-1f, 1f, 0f);
            w.AddComponent(new BoxCollider { size = new Vector3(12f, 2f, 0.5f) });
        }
        // The bake comes after the colliders are in place, and a null result means no grid was
        // made.
        Assert.NotNull(NavGrid.BakeScene());
    }

    /// <summary>
    /// The one flag sets both position and rotation updating. At 2 m/s a frame of Dt covers 1/30 m.
    /// </summary>
    static NavAgent Agent(Vector3 at, bool update)
    {
        var so = new SceneObject("Enemy");
        so.transform.position = at;
        return so.AddComponent(new NavAgent { speed = 2f, updatePosition = update, updateRotation = update });
    }

    [Fact]
    public void The_next_position_runs_along_the_path_at_the_agent_speed_and_stops_at_the_end()
    {
        Arena(wall: false);
        var a = Agent(new Vector3(0f, 0f, -4f), update: false);
        Assert.True(a.SetDestination(new Vector3(0f, 0f, 4f)));
        Assert.Equal(new Vector3(0f, 0f, 4f), a.steeringTarget);
        Assert.Equal(8f, a.remainingDistance, 1e-4f);
        Engine.Frame(Dt);
        Assert.Equal(-4f + 2f * Dt, a.nextPosition.Z, 1e-4f);
        Assert.Equal(new Vector3(0f, 0f, 2f), a.velocity, new Vector3Comparer(1e-3f));
        // The 8 m take 240 frames at 2 m/s, so these 300 run well past the arrival and would show
        // an overshoot.
        for (int i = 0; i < 300; i++) Engine.Frame(Dt);
        Assert.Equal(new Vector3(0f, 0f, 4f), a.nextPosition);
        Assert.Equal(0f, a.remainingDistance, 1e-4f);
        Assert.Equal(Vector3.Zero, a.velocity);
    }

    [Fact]
    public void With_updating_off_the_agent_plans_round_the_wall_but_never_moves_or_turns_its_object()
    {
        Arena(wall: true);
        var start = new Vector3(0f, 0f, -4f);
        var a = Agent(start, update: false);
        // The 30° turn gives the object a rotation that the path does not ask for, so any write to
        // it would show.
        a.transform.rotation = Quat.Euler(0f, 30f, 0f);
        var turned = a.transform.rotation;
        a.SetDestination(new Vector3(0f, 0f, 4f));
        // Three corners are the start, at least one turn and the end; a straight leg would have
        // two.
        Assert.True(a.path.cornerCount >= 3);
        // It heads for the corner at the wall's near end, not straight through the wall.
        Assert.True(a.steeringTarget.X > 5f, $"steering at {a.steeringTarget}");
        Engine.Frame(Dt);
        var heading = Vector3.Normalize(a.nextPosition - start);
        Assert.Equal(Vector3.Normalize(a.steeringTarget - start), heading, new Vector3Comparer(1e-4f));
        // Replanning before each frame must go on from nextPosition. If each plan began at the
        // object, which stays at the start, the point would never get more than one frame away.
        for (int i = 0; i < 240; i++) { a.SetDestination(new Vector3(0f, 0f, 4f)); Engine.Frame(Dt); }
        Assert.Equal(start, a.transform.position);
        Assert.Equal(turned, a.transform.rotation);
        Assert.True(a.nextPosition.Z > 0.5f, $"the agent's own point got round the wall: {a.nextPosition}");

        // Setting the next position (a fighter's own position) starts the next plan from there.
        a.nextPosition = new Vector3(-3f, 0f, 2f);
        a.SetDestination(new Vector3(0f, 0f, 4f));
        // The straight line from here to the goal lies wholly beyond the wall, so only its two
        // ends remain.
        Assert.Equal(2, a.path.cornerCount);
        Assert.Equal(new Vector3(-3f, 0f, 2f), a.path.GetCorner(0));
    }

    [Fact]
    public void With_updating_on_the_object_follows_the_path_and_faces_the_way_it_walks()
    {
        Arena(wall: false);
        var a = Agent(new Vector3(-4f, 0f, 0f), update: true);
        a.SetDestination(new Vector3(4f, 0f, 0f));
        for (int i = 0; i < 60; i++) Engine.Frame(Dt);
        // Sixty frames at 2 m/s cover 2 m, from −4 to −2.
        Assert.Equal(-2f, a.transform.position.X, 1e-3f);
        Assert.Equal(90f, a.transform.eulerAngles.Y, 0.5f); // facing +x
        // Moved by something else, the agent goes on from there.
        a.transform.position = new Vector3(-2f, 0f, 3f);
        a.SetDestination(new Vector3(4f, 0f, 0f));
        Engine.Frame(Dt);
        Assert.Equal(a.transform.position, a.nextPosition);
        // The goal lies at z = 0, so a first step from the new place must lower Z below 3.
        Assert.True(a.nextPosition.Z < 3f);
    }

    [Fact]
    public void A_disabled_agent_neither_plans_nor_moves_and_a_scene_without_a_grid_is_reported_once()
    {
        Arena(wall: false);
        var a = Agent(new Vector3(0f, 0f, -4f), update: true);
        a.SetDestination(new Vector3(0f, 0f, 4f));
        a.enabled = false;
        for (int i = 0; i < 30; i++) Engine.Frame(Dt);
        Assert.Equal(-4f, a.transform.position.Z);
        Assert.False(a.SetDestination(new Vector3(3f, 0f, 4f)));

        // The reset drops the current grid, so the next agent has nothing to plan on.
        Engine.Reset();
        var lone = Agent(Vector3.Zero, update: false);
        Assert.False(lone.SetDestination(Vector3.One));
        // The second call fails like the first but must add no further warning.
        Assert.False(lone.SetDestination(Vector3.One));
        Assert.Single(Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("no walkable grid"));
    }

    sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Two vectors within the tolerance count as equal and so must share a hash; one constant
        /// for all keeps that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
