/*
 * Checks that bodies keep working after being switched off, prepared ahead or carried into a
 * restarted simulation. For the switching test, Build makes a jointed rig and Trace records it
 * step by step; the trace of a fresh rig is the reference that each switched rig must repeat
 * exactly once its pose, speeds and log are put back. The other tests use rays and resting heights
 * to see which shapes the world holds.
 */
namespace Tumbleyard.Platform.Tests.Physics;

using System.Numerics;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;

/// <summary>A body switched off and on again (as kept fighters are between their showings) moves exactly as one made anew.</summary>
public class BodySwitchTests : PhysicsTest
{
    /// <summary>
    /// The root is the torso's own object and carries the log; the arm's object is its child, so
    /// switching the root takes both bodies along.
    /// </summary>
    sealed record Rig(SceneObject root, RigidBody torso, RigidBody arm, ContactLog log);

    /// <summary>A torso with a driven arm, tipped over a floor; the arm is a child object with its own body.</summary>
    static Rig Build()
    {
        Ground();
        var torso = Box(new Vector3(0.1f, 1.2f, -0.2f), new Vector3(0.4f, 0.6f, 0.3f), mass: 4f, name: "Torso");
        torso.transform.rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        var armObj = new SceneObject("Arm");
        armObj.transform.SetParent(torso.transform, worldPositionStays: false);
        armObj.transform.localPosition = new Vector3(0.45f, 0.1f, 0f);
        armObj.AddComponent(new CapsuleCollider { radius = 0.08f, height = 0.5f, direction = 0 });
        var arm = armObj.AddComponent(new RigidBody { mass = 1f });
        // The anchor is in the arm's space: 0.25 m back along X from its place at 0.45 puts the
        // joint at 0.2, the side face of the 0.4 m wide torso.
        armObj.AddComponent(new ConfigurableJoint
        {
            connectedBody = torso,
            anchor = new Vector3(-0.25f, 0f, 0f),
            rotationDriveMode = RotationDriveMode.Slerp,
            slerpDrive = new JointDrive(0f, 60f, 1000f),
        });
        var log = torso.sceneObject.AddComponent(new ContactLog());
        return new Rig(torso.sceneObject, torso, arm, log);
    }

    /// <summary>
    /// The last item is the running count of contact enters, so a landing reported one step early
    /// or late also makes two traces differ.
    /// </summary>
    static (Vector3, Quaternion, Vector3, Quaternion, Vector3, int)[] Trace(Rig r, int steps)
    {
        var trace = new (Vector3, Quaternion, Vector3, Quaternion, Vector3, int)[steps];
        for (int i = 0; i < steps; i++)
        {
            Steps(1);
            trace[i] = (r.torso.position, r.torso.rotation, r.arm.position, r.arm.rotation, r.arm.angularVelocity, r.log.enters.Count);
        }
        return trace;
    }

    [Fact]
    public void A_body_switched_on_again_from_its_first_place_moves_as_a_new_one_would()
    {
        var fresh = Trace(Build(), 90);
        // Without a landing the comparison would say nothing about contacts kept from before the
        // switch.
        Assert.True(fresh[^1].Item6 > 0, "the rig never met the floor");

        // The flag chooses the switch: true turns off the root object with everything under it,
        // false disables the two bodies one by one and leaves their objects active.
        foreach (var (how, whole) in new[] { ("object", true), ("bodies", false), ("prepared object", true) })
        {
            Engine.Reset();
            var r = Build();
            if (how == "prepared object")
            {
                // switched off before it ever stepped, its simulation bodies made ahead, as a load does for kept fighters
                r.root.SetActive(false);
                Physics.Prepare(r.root);
                r.root.SetActive(true);
            }
            // The start pose is noted before the first step. The arm's is local to the torso, so
            // it fits again once the torso is back.
            var torsoAt = (r.torso.transform.position, r.torso.transform.rotation);
            var armAt = (r.arm.transform.localPosition, r.arm.transform.localRotation);
            Steps(45);   // tumbled onto the floor, touching it, the joint strained
            if (whole) r.root.SetActive(false);
            else { r.torso.enabled = false; r.arm.enabled = false; }
            // The world goes on stepping while the rig is off, so the rig comes back to a
            // simulation that has moved on.
            Steps(10);
            r.torso.transform.SetPositionAndRotation(torsoAt.position, torsoAt.rotation);
            r.arm.transform.localPosition = armAt.localPosition;
            r.arm.transform.localRotation = armAt.localRotation;
            // A new rig starts at rest, so the speed gained in the tumble has to go as well as the
            // pose.
            foreach (var rb in new[] { r.torso, r.arm }) { rb.velocity = Vector3.Zero; rb.angularVelocity = Vector3.Zero; }
            // The fresh trace counts its enters from zero; those of the first 45 steps would
            // offset every count.
            r.log.enters.Clear();
            if (whole) r.root.SetActive(true);
            else { r.torso.enabled = true; r.arm.enabled = true; }
            var again = Trace(r, 90);
            // The values are compared without a tolerance, so the smallest drift fails, and the
            // message names the first step that differs.
            for (int i = 0; i < fresh.Length; i++)
                Assert.True(fresh[i] == again[i], $"{how} switched: step {i + 1} differs: {fresh[i]} against {again[i]}");
        }
    }

    [Fact]
    public void A_shape_made_ahead_takes_at_its_showing_the_size_and_the_id_a_new_one_would_take()
    {
        // each collider is made ahead small and grown while switched off; its top must then be where the grown one's is
        var cases = new (string kind, Func<Collider> make, Action<Collider> grow, float top)[]
        {
            ("box", () => new BoxCollider { size = new Vector3(0.5f) }, c => ((BoxCollider)c).size = new Vector3(1f, 2f, 1f), 1f),
            ("box off its object's origin", () => new BoxCollider { size = new Vector3(0.5f), center = new Vector3(0f, 0.25f, 0f) },
                c => { var b = (BoxCollider)c; b.size = Vector3.One; b.center = new Vector3(0f, 0.5f, 0f); }, 1f),
            ("capsule along X", () => new CapsuleCollider { radius = 0.1f, height = 1f, direction = 0 }, c => ((CapsuleCollider)c).radius = 0.3f, 0.3f),
            ("sphere", () => new SphereCollider { radius = 0.2f }, c => ((SphereCollider)c).radius = 0.45f, 0.45f),
        };
        // The expected tops follow from the grown sizes at the origin: half of the box's height of
        // 2 is 1, the offset box reaches 0.5 + 0.5 = 1, and the capsule lying along X and the
        // sphere reach their radius.
        foreach (var (kind, make, grow, top) in cases)
        {
            Engine.Reset();
            var so = new SceneObject(kind);
            var c = so.AddComponent(make());
            so.AddComponent(new RigidBody { isKinematic = true, useGravity = false });
            so.SetActive(false);
            Physics.Prepare(so);
            var ahead = c.keptShape;
            Assert.NotNull(ahead);
            grow(c);
            // This box is made and stepped while the prepared collider is still off, so it takes
            // its shape id before the showing.
            var later = Box(new Vector3(5f, 0f, 0f), Vector3.One, name: "Later");
            Steps(1);
            so.SetActive(true);
            Steps(1);

            // Growing must alter the shape made ahead, not replace it with another.
            Assert.Same(ahead, c.keptShape);
            Assert.True(Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit, 10f), $"{kind}: the ray met nothing");
            Assert.True(MathF.Abs(hit.point.Y - top) < 1e-4f, $"{kind}: its top is at {hit.point.Y} m, not {top} m");
            // made ahead, it still counts as made after the box made before its showing
            var laterId = later.sceneObject.GetComponent<BoxCollider>()!.shapeId;
            Assert.True(c.shapeId > laterId, $"{kind}: its shape kept the id of its making at the load");
        }
    }

    [Fact]
    public void A_switched_off_body_touches_nothing_and_switches_on_in_a_simulation_started_afresh()
    {
        var floor = Ground();
        var ball = Sphere(new Vector3(0f, 0.3f, 0f), 0.25f);
        Steps(20);
        ball.sceneObject.SetActive(false);
        Steps(1);
        // The ray ends at y = 0.05, just above the floor, and passes within the ball's radius, so
        // it would meet the ball if that were still there.
        Assert.False(Physics.Raycast(new Vector3(0.1f, 1f, 0f), -Vector3.UnitY, out var hit, 0.95f), $"a ray met {hit.collider?.name}");
        var dropped = Sphere(new Vector3(0f, 2f, 0f), 0.25f, name: "Dropped");
        Steps(60);
        // On the floor the dropped ball rests at 0.25 m; lying on the other ball it would be near
        // 0.75 m.
        Assert.True(dropped.position.Y < 0.3f, $"the dropped ball met the switched-off one ({dropped.position.Y:F2} m)");

        // Everything else goes and the simulation starts afresh; the kept body switches on in the new one.
        EngineObject.Destroy(dropped.sceneObject);
        EngineObject.Destroy(floor.sceneObject);
        Engine.Frame(1f / 60f);
        // The switched-off ball still exists here, so a true result shows that it does not keep
        // the simulation from counting as empty.
        Assert.True(PhysicsWorld.StartAfreshIfEmpty());
        Ground();
        ball.transform.position = new Vector3(0f, 1f, 0f);
        ball.sceneObject.SetActive(true);
        Steps(60);
        Assert.Equal(0.25f, ball.position.Y, 0.02f);
    }
}
