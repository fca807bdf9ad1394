/*
 * Rests a cup on a plank, takes away the plank's body and collider, and checks that the cup drops
 * while the plank's object keeps its place.
 */
namespace Tumbleyard.Platform.Tests.Physics;

using System.Numerics;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;

/// <summary>Debris that settles and then leaves the simulation: a body made kinematic and collision-free, then removed with its collider.</summary>
public class BodyRemovalTests : PhysicsTest
{
    [Fact]
    public void A_removed_body_and_collider_leave_the_world_and_the_object_stays_where_it_lay()
    {
        Ground();
        var plank = Box(new Vector3(0f, 0.1f, 0f), new Vector3(2f, 0.2f, 2f), mass: 5f, name: "Plank");
        var cup = Box(new Vector3(0f, 0.5f, 0f), new Vector3(0.3f, 0.3f, 0.3f), name: "Cup");
        Steps(60);
        Assert.Equal(0.35f, cup.position.Y, 0.02f);   // resting on the plank
        var at = plank.transform.position;

        plank.detectCollisions = false;
        plank.isKinematic = true;
        var collider = plank.GetComponent<Collider>()!;
        EngineObject.Destroy(plank);
        EngineObject.Destroy(collider);
        Engine.Frame(1f / 60f);
        Assert.False(EngineObject.Alive(plank));
        Assert.False(EngineObject.Alive(collider));
        Assert.Null(plank.sceneObject.GetComponent<Collider>());

        Steps(30);
        Assert.Equal(at, plank.sceneObject.transform.position);               // a still visual now
        // On the floor the cup's centre lies at 0.15 m, half its height, against 0.35 m on the
        // plank.
        Assert.True(cup.position.Y < 0.2f, $"the cup fell through to the floor ({cup.position.Y:F2} m)");
        // The ray ends at y = 0.15, below the plank's top at 0.2 but above the floor, and passes
        // clear of the cup, so only a leftover plank could stop it.
        Assert.False(Physics.Raycast(new Vector3(0.8f, 2f, 0.8f), -Vector3.UnitY, out var hit, 1.85f), $"a ray still met {hit.collider?.name}");
    }
}
