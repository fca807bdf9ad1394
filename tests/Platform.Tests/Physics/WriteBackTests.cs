namespace Tumbleyard.Platform.Tests.Physics;

using System.Numerics;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;

public class WriteBackTests : PhysicsTest
{
    const int Chains = 8, Links = 5, StepCount = 160;

    /// <summary>
    /// Chains of bodies each under the one before (as a fighter's limbs are), with a plain object on every last link, dropped
    /// in a heap. Part-way, game code moves one chain's root and hangs another chain under a third one's last link, so the
    /// groups the write-back works in change. Returns every transform's world and local pose every 20 steps.
    /// </summary>
    static (List<(Vector3, Quaternion, Vector3, Quaternion)> poses, bool threaded) Heap(bool multithreaded, bool skipWritten = true,
        bool syncEveryBody = false)
    {
        Engine.Reset();
        Log.Echo = false;
        Physics.multithreaded = multithreaded;
        Physics.writeBackSkipsWrittenChildren = skipWritten;
        Physics.syncVisitsEveryBody = syncEveryBody;
        Physics.multithreadThreshold = 0;
        Physics.writeBackThreadThreshold = 0;
        Ground();
        var all = new List<Transform>();
        var roots = new List<Transform>();
        var tips = new List<Transform>();
        for (int c = 0; c < Chains; c++)
        {
            var root = new SceneObject($"Chain{c}");
            root.transform.SetPositionAndRotation(new Vector3((c % 4 - 1.5f) * 0.8f, 1f + c / 4 * 1.0f, (c % 3 - 1) * 0.4f),
                Quaternion.CreateFromYawPitchRoll(c * 0.7f, 0.3f * c, 0.2f));
            roots.Add(root.transform);
            all.Add(root.transform);
            var parent = root.transform;
            RigidBody? parentBody = null;
            for (int k = 0; k < Links; k++)
            {
                var so = new SceneObject($"Link{c}.{k}", parent);
                so.transform.localPosition = k == 0 ? Vector3.Zero : new Vector3(0.5f, 0f, 0f);
                so.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f * k);
                so.AddComponent(new BoxCollider { size = new Vector3(0.5f, 0.12f, 0.12f) });
                var rb = so.AddComponent(new RigidBody { mass = 1f, angularDrag = 0.05f });
                if (parentBody is not null)
                    so.AddComponent(new ConfigurableJoint
                    {
                        connectedBody = parentBody,
                        anchor = new Vector3(-0.25f, 0f, 0f),
                        rotationDriveMode = RotationDriveMode.Slerp,
                        slerpDrive = new JointDrive(200f, 10f, 500f),
                    });
                all.Add(so.transform);
                parent = so.transform;
                parentBody = rb;
            }
            var tip = new SceneObject($"Tip{c}", parent);
            tip.transform.localPosition = new Vector3(0.3f, 0.1f, 0f);
            tips.Add(tip.transform);
            all.Add(tip.transform);
        }

        var poses = new List<(Vector3, Quaternion, Vector3, Quaternion)>();
        bool threaded = false;
        for (int s = 0; s < StepCount; s += 20)
        {
            if (s == 60) roots[1].position += new Vector3(0f, 0.5f, 0f);
            if (s == 80) roots[2].SetParent(tips[3], true);
            Steps(20);
            threaded |= PhysicsWorld.Current!.Stats.lastWriteBackMultithreaded;
            foreach (var t in all) poses.Add((t.position, t.rotation, t.localPosition, t.localRotation));
        }
        return (poses, threaded);
    }

    /// <summary>Small worlds step, and write back, on worker threads too when asked.</summary>
    static void WriteBackOn(bool multithreaded)
    {
        Physics.multithreaded = multithreaded;
        Physics.multithreadThreshold = 0;
        Physics.writeBackThreadThreshold = 0;
    }

    static void SamePoses(List<(Vector3, Quaternion, Vector3, Quaternion)> a, List<(Vector3, Quaternion, Vector3, Quaternion)> b)
    {
        Assert.Equal(a.Count, b.Count);
        for (int i = 0; i < a.Count; i++)
            Assert.True(a[i] == b[i], $"pose {i} of {a.Count} differs: {a[i]} and {b[i]}");
    }

    [Fact]
    public void Poses_written_back_on_worker_threads_are_those_of_one_thread()
    {
        var one = Heap(multithreaded: false);
        var many = Heap(multithreaded: true);
        Assert.False(one.threaded);
        Assert.True(many.threaded, "the poses never went back on worker threads");
        SamePoses(one.poses, many.poses);
        // the heap did move: the chains fell and bent
        Assert.True(one.poses[^1] != one.poses[Chains * (Links + 2) - 1]);
    }

    /// <summary>
    /// The spin limit holds after the library's damping, on one thread and on the workers: rods that strike the ground end
    /// first spin up in the step, past the limit, and end it at the limit; a cap taken before the damping would leave them
    /// below.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Spins_end_the_step_at_the_limit(bool multithreaded)
    {
        const float Limit = 2f;
        WriteBackOn(multithreaded);
        Ground();
        var rods = new List<RigidBody>();
        for (int i = 0; i < 3; i++)
        {
            var rb = Box(new Vector3(i * 4f, 1.5f, 0f), new Vector3(2f, 0.1f, 0.1f));
            rb.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
            rb.angularDrag = 2f;
            rb.maxAngularVelocity = Limit;
            rb.velocity = new Vector3(0f, -15f, 0f);
            rods.Add(rb);
        }
        float most = 0f;
        for (int s = 0; s < 30; s++)
        {
            Steps(1);
            Assert.Equal(multithreaded, PhysicsWorld.Current!.Stats.lastWriteBackMultithreaded);
            foreach (var rb in rods)
            {
                float w = rb.angularVelocity.Length();
                Assert.True(w <= Limit * 1.0001f, $"spin {w} past the limit after step {s}");
                most = MathF.Max(most, w);
            }
        }
        Assert.Equal(Limit, most, 1e-3f);
    }

    /// <summary>
    /// A limb whose own write follows its parent's is left unmarked by the parent's. After the heap's re-parenting, one
    /// chain's links lie in the write order between the links of the chain they now hang under: there the parent must mark.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Leaving_written_limbs_unmarked_gives_the_poses_of_marking_everything(bool multithreaded)
    {
        SamePoses(Heap(multithreaded, skipWritten: false).poses, Heap(multithreaded).poses);
    }

    /// <summary>
    /// The sync before each step looks only at the bodies whose transforms were marked changed: game code moving a chain's
    /// root, and the re-parenting that leaves a written limb marked by a later write, give the poses of a sync that looks at
    /// every body.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Syncing_the_queued_bodies_gives_the_poses_of_syncing_every_body(bool multithreaded)
    {
        SamePoses(Heap(multithreaded, syncEveryBody: true).poses, Heap(multithreaded).poses);
    }

    /// <summary>
    /// An object hung under a body in flight, made there or moved there from another body, rides on it from the next step
    /// on: the write-back's list of what each body's write marks changed is made again when the hierarchy changes.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void An_object_hung_under_a_body_in_flight_rides_on_it(bool movedFromAnother, bool multithreaded)
    {
        WriteBackOn(multithreaded);
        var a = Box(new Vector3(0f, 5f, 0f), Vector3.One, gravity: false, name: "A");
        var b = Box(new Vector3(3f, 5f, 0f), Vector3.One, gravity: false, name: "B");
        a.velocity = new Vector3(1f, 0f, 0f);
        a.angularVelocity = new Vector3(0.5f, 2f, 0f);
        b.angularVelocity = new Vector3(0f, 0f, 1f);
        var hung = movedFromAnother ? new SceneObject("Hung", b.transform) : null;
        Steps(5);
        var offset = new Vector3(0.4f, 0.6f, 0f);
        if (hung is null) hung = new SceneObject("Hung", a.transform);
        else hung.transform.SetParent(a.transform, false);
        hung.transform.localPosition = offset;
        for (int i = 0; i < 10; i++)
        {
            Assert.True(Vector3.Distance(a.transform.TransformPoint(offset), hung.transform.position) < 1e-5f,
                $"step {i}: {hung.transform.position} against {a.transform.TransformPoint(offset)}");
            Steps(1);
        }
        Assert.True(PhysicsWorld.Current!.Stats.lastWriteBackMultithreaded == multithreaded);
    }

    /// <summary>A body that stays where it is under a moving one (kinematic, not moved) is written all the same, so that its
    /// local pose follows its parent's.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_still_body_under_a_moving_one_keeps_its_local_pose_in_step(bool multithreaded)
    {
        WriteBackOn(multithreaded);
        var mover = Box(new Vector3(0f, 5f, 0f), Vector3.One, gravity: false, name: "Mover");
        mover.velocity = new Vector3(1f, 0f, 0.5f);
        mover.angularVelocity = new Vector3(0f, 1.5f, 0f);
        Box(new Vector3(-3f, 5f, 0f), Vector3.One, gravity: false, name: "Elsewhere");    // a second group to share out
        var still = new SceneObject("Still", mover.transform);
        still.transform.position = new Vector3(0f, 7f, 0f);
        still.AddComponent(new BoxCollider { size = new Vector3(0.2f, 0.2f, 0.2f) });
        var kept = still.AddComponent(new RigidBody { isKinematic = true });
        Steps(3);
        var at = still.transform.position;
        for (int i = 0; i < 10; i++)
        {
            Steps(1);
            Assert.Equal(at, kept.transform.position);
            var local = mover.transform.InverseTransformPoint(at);
            Assert.True(Vector3.Distance(local, still.transform.localPosition) < 1e-5f,
                $"step {i}: local {still.transform.localPosition} against {local}");
        }
    }

    /// <summary>A body made under a turned, scaled parent that does not move (kinematic) keeps the local pose game code gave
    /// it, bit for bit: its pose is taken into the simulation, and never worked back out of it.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_new_still_body_keeps_the_local_pose_it_was_given(bool multithreaded)
    {
        WriteBackOn(multithreaded);
        var root = new SceneObject("Root");
        root.transform.SetPositionAndRotation(new Vector3(1.3f, 2.1f, -0.7f), Quaternion.CreateFromYawPitchRoll(0.7f, 0.3f, -0.2f));
        root.transform.localScale = new Vector3(1.7f, 1.7f, 1.7f);
        Box(new Vector3(-3f, 5f, 0f), Vector3.One, gravity: false, name: "Elsewhere");    // a second group to share out
        var so = new SceneObject("Still", root.transform);
        var local = (new Vector3(0.31f, -0.77f, 0.13f), Quaternion.Normalize(new Quaternion(0.1f, 0.7f, -0.2f, 0.6f)));
        so.transform.localPosition = local.Item1;
        so.transform.localRotation = local.Item2;
        so.AddComponent(new BoxCollider { size = new Vector3(0.2f, 0.2f, 0.2f) });
        so.AddComponent(new RigidBody { isKinematic = true });
        var given = (so.transform.localPosition, so.transform.localRotation);
        Steps(3);
        Assert.Equal(given, (so.transform.localPosition, so.transform.localRotation));
    }
}

