namespace Tumbleyard.Platform.Tests.Physics;

using System.Numerics;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;

/// <summary>
/// Replays: the same world and pushes give the same poses and the same callbacks in the same order, whatever order the
/// simulation found its contacts in and however many threads stepped it.
/// </summary>
public class DeterminismTests : PhysicsTest
{
    const int Chains = 10, LinksPerChain = 4, Balls = 24, StepCount = 240;

    /// <summary>
    /// Jointed chains with slerp drives dropped in a heap, and balls thrown into it, so groups of touching bodies form, merge and
    /// part while the steps run. Returns every body's pose every 20 steps, the order the contacts were reported in, and the
    /// most batches the contacts between separate bodies were solved in on the workers. <paramref name="crossOnWorkers"/>
    /// sends every pass of those contacts to the workers, however few they are.
    /// </summary>
    static (List<(Vector3, Quaternion)> poses, List<string> reports, bool threaded, int crossBatches) Heap(bool multithreaded, bool crossOnWorkers = false)
    {
        Engine.Reset();
        Log.Echo = false;
        Physics.multithreaded = multithreaded;
        Physics.multithreadThreshold = 0;
        if (crossOnWorkers) Physics.crossThreadThreshold = 1;
        Ground();
        var bodies = new List<RigidBody>();
        var reports = new List<string>();
        for (int c = 0; c < Chains; c++)
        {
            RigidBody? parent = null;
            var at = new Vector3((c % 5 - 2) * 0.9f, 1f + c / 5 * 1.2f, (c % 3 - 1) * 0.5f);
            var turn = Quaternion.CreateFromYawPitchRoll(c * 0.7f, 0.3f * c, 0.2f);
            for (int k = 0; k < LinksPerChain; k++)
            {
                var so = new SceneObject($"Link{c}.{k}");
                so.transform.position = at + Vector3.Transform(new Vector3(0.5f * k, 0f, 0f), turn);
                so.transform.rotation = turn;
                so.AddComponent(new BoxCollider { size = new Vector3(0.5f, 0.12f, 0.12f) });
                var rb = so.AddComponent(new RigidBody { mass = 1f, angularDrag = 0.05f });
                if (parent is not null)
                    so.AddComponent(new ConfigurableJoint
                    {
                        connectedBody = parent,
                        anchor = new Vector3(-0.25f, 0f, 0f),
                        rotationDriveMode = RotationDriveMode.Slerp,
                        slerpDrive = new JointDrive(200f, 10f, 500f),
                    });
                so.AddComponent<OrderLog>().into = reports;
                bodies.Add(rb);
                parent = rb;
            }
        }
        for (int b = 0; b < Balls; b++)
        {
            var ball = Sphere(new Vector3((b % 6 - 2.5f) * 0.7f, 3f + b / 6 * 0.5f, -3f), 0.15f, mass: 0.5f, name: $"Ball{b}");
            ball.velocity = new Vector3(0.3f * (b % 3 - 1), 0f, 4f + 0.1f * b);
            ball.sceneObject.AddComponent<OrderLog>().into = reports;
            bodies.Add(ball);
        }

        var poses = new List<(Vector3, Quaternion)>();
        bool threaded = false;
        int crossBatches = 0;
        for (int s = 0; s < StepCount; s += 20)
        {
            for (int k = 0; k < 20; k++)
            {
                Steps(1);
                threaded |= PhysicsWorld.Current!.Stats.lastStepMultithreaded;
                crossBatches = Math.Max(crossBatches, PhysicsWorld.Current!.CrossBatchCount);
            }
            foreach (var rb in bodies) poses.Add((rb.position, rb.rotation));
        }
        return (poses, reports, threaded, crossBatches);
    }

    [Fact]
    public void Worker_threads_give_the_very_poses_and_reports_of_one_thread()
    {
        var one = Heap(multithreaded: false);
        Assert.False(one.threaded);
        Assert.True(one.reports.Count > 100, $"the heap hardly touched itself: {one.reports.Count} reports");
        // as the game's settings have it, and with the contacts between separate bodies solved on the workers group by group
        foreach (bool crossOnWorkers in new[] { false, true })
        {
            var many = Heap(multithreaded: true, crossOnWorkers);
            Assert.True(many.threaded, "the heap was not stepped on worker threads");
            if (crossOnWorkers) Assert.True(many.crossBatches >= 2, $"the contacts went to the workers in {many.crossBatches} batches");
            Assert.Equal(one.reports, many.reports);
            Assert.Equal(one.poses.Count, many.poses.Count);
            for (int i = 0; i < one.poses.Count; i++)
                Assert.True(one.poses[i] == many.poses[i], $"pose {i} of {one.poses.Count} differs: {one.poses[i]} and {many.poses[i]}");
        }
    }

    [Fact]
    public void Contacts_and_triggers_of_a_step_are_reported_in_collider_order()
    {
        // Balls made in shuffled order land on the floor and fall through a trigger in the same step.
        var ground = Ground().sceneObject;
        var zone = new SceneObject("Zone");
        zone.transform.position = new Vector3(0f, 0.5f, 0f);
        zone.AddComponent(new BoxCollider { size = new Vector3(20f, 1f, 20f), isTrigger = true });
        var log = new List<string>();
        zone.AddComponent<OrderLog>().into = log;
        ground.AddComponent<OrderLog>().into = log;
        var balls = new List<RigidBody>();
        foreach (int i in new[] { 3, 0, 5, 1, 4, 2 })
            balls.Add(Sphere(new Vector3(i * 1.5f - 4f, 0.6f, 0f), 0.5f, name: $"Ball{i}"));

        Assert.True(StepUntil(() => log.Count >= 2 * balls.Count, 100), $"only {log.Count} reports");
        var byId = balls.OrderBy(b => b.GetComponent<Collider>()!.InstanceId).Select(b => b.name).ToList();
        Assert.Equal(byId.Select(n => $"Zone trigger {n}"), log.Where(l => l.StartsWith("Zone trigger")));
        Assert.Equal(byId.Select(n => $"Ground enter {n}"), log.Where(l => l.StartsWith("Ground enter")));
    }

    [Fact]
    public void Overlap_queries_list_colliders_in_instance_order()
    {
        var made = new List<Collider>();
        foreach (int i in new[] { 4, 1, 3, 0, 2 })
            made.Add(Box(new Vector3(i * 0.3f, 0f, 0f), new Vector3(0.2f), gravity: false, name: $"B{i}").GetComponent<Collider>()!);
        Steps(1);
        var found = Physics.OverlapSphere(new Vector3(0.6f, 0f, 0f), 2f);
        Assert.Equal(made.OrderBy(c => c.InstanceId), found);
    }

    [Fact]
    public void A_ray_meeting_two_faces_at_the_same_distance_hits_the_older_collider()
    {
        // Stacks of boxes sharing their top face, so a ray from above meets every top at one distance, in tree order.
        for (int n = 2; n <= 6; n++)
        {
            Engine.Reset();
            var made = new List<Collider>();
            for (int i = 0; i < n; i++)
            {
                var so = new SceneObject($"Slab{i}");
                so.transform.position = new Vector3(0.01f * i, 0f, 0f);
                made.Add(so.AddComponent(new BoxCollider { size = new Vector3(1f, 0.2f, 1f) }));
            }
            Assert.True(Physics.Raycast(new Vector3(0.02f, 5f, 0f), -Vector3.UnitY, out var hit));
            Assert.Equal(4.9f, hit.distance, 1e-4f);
            Assert.Same(made[0], hit.collider);
        }
    }

    /// <summary>Writes "Self enter|exit|trigger Other" into a shared list as the callbacks come.</summary>
    sealed class OrderLog : Component
    {
        public List<string> into = null!;
        public override void OnCollisionEnter(Collision c) => into.Add($"{name} enter {c.collider.name}");
        public override void OnCollisionExit(Collision c) => into.Add($"{name} exit {c.collider.name}");
        public override void OnTriggerEnter(Collider other) => into.Add($"{name} trigger {other.name}");
    }
}
