/*
 * Sends spheres and crates into each other and checks which contacts are reported, with what
 * values, and how the bodies move. Most tests attach a ContactLog to an object, run fixed steps
 * and then read its lists of enters, exits and trigger events. Others ask directly about ignore
 * rules, solver groups or allocated memory. Tests that run several cases call Engine.Reset before
 * each, so that no body or log carries over.
 */
namespace Tumbleyard.Platform.Tests.Physics;

using System.Numerics;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;

public class ContactTests : PhysicsTest
{
    /// <summary>The floor is the static ground, or a heavy crate resting on it: a moving body of its own, whose contact with
    /// the ball the world solves itself rather than in the library's groups.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_dropped_sphere_reports_its_landing_speed_and_impulse_then_leaves_on_the_bounce(bool onACrate)
    {
        const float e = 0.5f;
        Collider ground = Ground(bounciness: e);
        float top = 0f;
        if (onACrate)
        {
            // The crate's centre at 0.5 puts its top at 1 m, and at 1000 times the ball's mass it
            // hardly gives way to the landing.
            var crate = Box(new Vector3(0f, 0.5f, 0f), new Vector3(6f, 1f, 6f), mass: 1000f, name: "Crate");
            ground = crate.GetComponent<BoxCollider>()!;
            ground.material = new PhysicsMaterial { bounciness = e };
            top = 1f;
            Steps(30);
        }
        // The log is added only after the crate has settled, so the crate's own landing on the
        // ground is not among its enters.
        var groundLog = ground.sceneObject.AddComponent<ContactLog>();
        var ball = Sphere(new Vector3(0f, top + 1.5f, 0f), 0.5f, mass: 1f, name: "Ball");   // its bottom 1 m above the floor
        // The landing speed below comes from √(2gh), which holds only without drag.
        ball.drag = 0f;
        ball.GetComponent<SphereCollider>()!.material = new PhysicsMaterial { bounciness = e };
        var log = ball.sceneObject.AddComponent<ContactLog>();

        // Stepping stops at the first exit; going on would bring a second landing and break the
        // single-enter checks.
        Assert.True(StepUntil(() => log.exits.Count > 0, 200), "the ball never left the floor");
        Assert.Single(log.enters);
        var hit = log.enters[0];
        float v = MathF.Sqrt(2f * 9.81f * 1f);                 // 4.43 m/s
        Assert.Equal(ground.name, hit.other);
        Assert.Equal(v, hit.relativeVelocity.Length(), 0.2f);
        // The relative velocity is the other side's less the ball's own: 0 − (−4.43) gives +4.43
        // upwards.
        Assert.True(hit.relativeVelocity.Y > 0f, "the floor comes up at the ball");
        // The impulse stops the ball and sends it back at e times its speed: 1 × 4.43 × 1.5 =
        // 6.64.
        Assert.Equal(1f * v * (1f + e), hit.impulse.Length(), 0.7f);
        Assert.True(hit.impulse.Y > 0f, "the floor pushes the ball up");
        Assert.True(hit.contacts >= 1);
        Assert.Equal(1f, hit.normal.Y, 0.01f);                // away from the floor, towards the ball
        Assert.Equal(top, hit.point.Y, 0.06f);
        // A full rebound would be v × e = 2.2 m/s; half of that is enough here.
        Assert.True(ball.velocity.Y > 0.5f * v * e, $"it bounced: {ball.velocity}");

        // The other side heard of it too, mirrored.
        Assert.Single(groundLog.enters);
        Assert.Equal("Ball", groundLog.enters[0].other);
        Assert.Equal(-1f, groundLog.enters[0].normal.Y, 0.01f);
        Assert.True(groundLog.enters[0].impulse.Y < 0f);
        Assert.Single(groundLog.exits);
        // By the exit the two have parted, so it carries no contact points.
        Assert.Equal(0, log.exits[0].contacts);
    }

    [Fact]
    public void Bodies_that_touch_stay_groups_of_their_own_for_the_solver_and_still_hold_each_other_up()
    {
        // a stack of three crates on the floor, and a jointed pair leaning on the top one
        Ground();
        var crates = new List<RigidBody>();
        // The centres lie at 0.25, 0.75 and 1.25 m, so each crate starts exactly on the one below.
        for (int i = 0; i < 3; i++) crates.Add(Box(new Vector3(0f, 0.25f + 0.5f * i, 0f), new Vector3(0.5f), mass: 2f, name: $"Crate{i}"));
        var upper = Box(new Vector3(0.5f, 1.45f, 0f), new Vector3(0.5f, 0.2f, 0.2f), name: "Upper");
        var lower = Box(new Vector3(0.5f, 0.75f, 0f), new Vector3(0.2f, 0.5f, 0.2f), name: "Lower");
        lower.sceneObject.AddComponent(new ConfigurableJoint { connectedBody = upper, anchor = new Vector3(0f, 0.35f, 0f) });

        Steps(200);
        for (int i = 0; i < 3; i++)
            Assert.True(MathF.Abs(crates[i].position.Y - (0.25f + 0.5f * i)) < 0.02f, $"crate {i} sank or rose to {crates[i].position.Y:F3} m");
        var islands = PhysicsWorld.Current!.SolverGroupSizes().Order().ToList();
        // Each crate is a group of one and only the jointed pair makes two. If touching joined
        // bodies, the stack would show up as one larger group.
        Assert.Equal([1, 1, 1, 2], islands);
    }

    [Fact]
    public void Ignored_pairs_pass_through_each_other()
    {
        // Each case: two spheres flying at each other; only the first collides.
        foreach (var how in new[] { "none", "pair", "group", "layers", "detect" })
        {
            Engine.Reset();
            var a = Sphere(new Vector3(-1f, 5f, 0f), 0.3f, gravity: false, name: "A");
            var b = Sphere(new Vector3(1f, 5f, 0f), 0.3f, gravity: false, name: "B");
            // The layers differ so that the layer rule can part the two; in the other cases layers
            // 9 and 10 collide as usual.
            a.sceneObject.layer = 9;
            b.sceneObject.layer = 10;
            var log = a.sceneObject.AddComponent<ContactLog>();
            if (how == "pair") Physics.IgnoreCollision(a.GetComponent<Collider>()!, b.GetComponent<Collider>()!);
            if (how == "group") Physics.IgnoreCollisionAmong([a.GetComponent<Collider>()!, b.GetComponent<Collider>()!]);
            if (how == "layers") Physics.IgnoreLayerCollision(9, 10);
            if (how == "detect") b.detectCollisions = false;
            a.velocity = new Vector3(2f, 0f, 0f);
            b.velocity = new Vector3(-2f, 0f, 0f);
            // At 2 m/s each sphere that meets nothing covers about 2 m in these steps, so the two
            // change places.
            Steps(100);
            if (how == "none")
            {
                Assert.Single(log.enters);
                Assert.True(a.transform.position.X < b.transform.position.X, "colliding spheres bounce apart");
            }
            else
            {
                Assert.Empty(log.enters);
                Assert.Equal(1f, a.transform.position.X, 0.05f);      // flew straight through
                Assert.Equal(-1f, b.transform.position.X, 0.05f);
            }
            // The layer rule is taken back after each case. Left standing, it would keep the
            // spheres apart in the "detect" case whatever detectCollisions did.
            Physics.IgnoreLayerCollision(9, 10, false);
        }
        Assert.False(Physics.GetIgnoreLayerCollision(9, 10));
    }

    [Fact]
    public void A_group_keeps_apart_only_its_own_members_and_a_later_group_takes_a_collider_over()
    {
        // The spheres hang 2 m apart and no step is run, so the answers come from the ignore rules
        // alone.
        var a = Sphere(new Vector3(0f, 5f, 0f), 0.3f, gravity: false, name: "A").GetComponent<Collider>()!;
        var b = Sphere(new Vector3(0f, 7f, 0f), 0.3f, gravity: false, name: "B").GetComponent<Collider>()!;
        var c = Sphere(new Vector3(0f, 9f, 0f), 0.3f, gravity: false, name: "C").GetComponent<Collider>()!;
        var d = Sphere(new Vector3(0f, 11f, 0f), 0.3f, gravity: false, name: "D").GetComponent<Collider>()!;
        Physics.IgnoreCollisionAmong([a, b, c]);
        // A collider belongs to one group at a time, so naming c here takes it out of the first
        // group and leaves a and b there.
        Physics.IgnoreCollisionAmong([c, d]);
        Assert.True(Physics.GetIgnoreCollision(a, b));
        Assert.False(Physics.GetIgnoreCollision(a, c)); // c moved on to the second group
        Assert.True(Physics.GetIgnoreCollision(c, d));
        // These two were never in one group; sharing c at different times does not link them.
        Assert.False(Physics.GetIgnoreCollision(a, d));

        Physics.IgnoreCollision(c, d, false);         // a group is not undone pair by pair, and says so
        Assert.True(Physics.GetIgnoreCollision(c, d));
        Assert.Equal(1, Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void Overlapping_members_of_a_group_push_apart_once_one_is_taken_over_by_another_group()
    {
        // Two resting spheres that overlap, grouped before and after the world has built them: while grouped they stay
        // put; once one joins another group they touch again, though neither has moved since.
        foreach (bool built in new[] { false, true })
        {
            Engine.Reset();
            var a = Sphere(new Vector3(0f, 5f, 0f), 0.3f, gravity: false, name: "A");
            // Centres 0.4 m apart with radii of 0.3 overlap by 0.2 m; the spheres only just touch
            // at 0.6.
            var b = Sphere(new Vector3(0.4f, 5f, 0f), 0.3f, gravity: false, name: "B");
            var far = Sphere(new Vector3(0f, 20f, 0f), 0.3f, gravity: false, name: "Far").GetComponent<Collider>()!;
            var log = a.sceneObject.AddComponent<ContactLog>();
            var ca = a.GetComponent<Collider>()!; var cb = b.GetComponent<Collider>()!;
            if (built) { Steps(1); log.enters.Clear(); }   // they touched before they were grouped
            Physics.IgnoreCollisionAmong([ca, cb]);
            Steps(20);
            Assert.Empty(log.enters);
            float gap = b.transform.position.X - a.transform.position.X;
            Assert.True(gap < 0.6f, $"built {built}: still overlapping while grouped ({gap})");
            // Taking b into a group with the distant sphere ends its ignoring of a, and the pair
            // must be noticed although neither has moved.
            Physics.IgnoreCollisionAmong([cb, far]);
            Steps(20);
            Assert.Single(log.enters);
            // The gap began at 0.4 m, so more than 0.5 can come only from a push.
            Assert.True(b.transform.position.X - a.transform.position.X > 0.5f, $"built {built}: they were pushed apart");
        }
    }

    [Fact]
    public void Ignoring_a_pair_that_already_touches_lets_them_part()
    {
        Ground();
        var crate = Box(new Vector3(0f, 0.5f, 0f), Vector3.One, name: "Crate");
        // The crate rests first, so the rule has to end a contact that already exists, not just
        // prevent a new one.
        Steps(20);
        Assert.Equal(0.5f, crate.transform.position.Y, 0.05f);
        Physics.IgnoreCollision(crate.GetComponent<Collider>()!, SceneObject.Find("Ground")!.GetComponent<Collider>()!);
        Steps(60);
        // With its centre below −0.5 the whole 1 m crate is under the floor's top.
        Assert.True(crate.transform.position.Y < -0.5f, "the crate falls through the floor it ignores");
    }

    [Fact]
    public void A_trigger_reports_enter_and_exit_to_both_sides_and_does_not_push()
    {
        var zone = new SceneObject("Zone");
        zone.transform.position = new Vector3(0f, 5f, 0f);
        var zoneLog = zone.AddComponent<ContactLog>();
        zone.AddComponent(new BoxCollider { size = new Vector3(2f, 1f, 2f), isTrigger = true });
        // The zone spans y 4.5 to 5.5. The ball reaches it after falling 1.3 m (7 − 0.2 − 5.5) and
        // is clear of it after 2.7 m (7 + 0.2 − 4.5).
        var ball = Sphere(new Vector3(0f, 7f, 0f), 0.2f, name: "Ball");
        ball.drag = 0f;
        var log = ball.sceneObject.AddComponent<ContactLog>();
        Steps(120);
        Assert.Equal(["Zone"], log.triggerEnters);
        Assert.Equal(["Zone"], log.triggerExits);
        Assert.Equal(["Ball"], zoneLog.triggerEnters);
        Assert.Equal(["Ball"], zoneLog.triggerExits);
        Assert.Empty(log.enters);
        // The speed must equal g times the whole time fallen; any push from the zone would leave
        // it short.
        Assert.Equal(-9.81f * Time.fixedTime, ball.velocity.Y, 0.05f);   // untouched free fall
    }

    [Fact]
    public void Callbacks_reach_the_body_object_of_a_child_collider_and_a_disabled_component_is_skipped()
    {
        Ground();
        var root = new SceneObject("Root");
        root.transform.position = new Vector3(0f, 1f, 0f);
        root.AddComponent(new RigidBody());
        var rootLog = root.AddComponent<ContactLog>();
        // The foot has a collider but no body of its own, so it belongs to the root's body, and
        // one landing must reach the logs on both objects.
        var foot = new SceneObject("Foot", root.transform);
        foot.transform.localPosition = new Vector3(0f, -0.5f, 0f);
        foot.AddComponent(new SphereCollider { radius = 0.2f });
        var footLog = foot.AddComponent<ContactLog>();
        // The second log sits on the same object as the first, which shows that the disabled flag
        // silences one component and not its neighbours.
        var muted = foot.AddComponent<ContactLog>();
        muted.enabled = false;
        Steps(60);
        Assert.Single(footLog.enters);
        Assert.Single(rootLog.enters);
        Assert.Empty(muted.enters);
        Assert.Equal("Ground", rootLog.enters[0].other);
    }

    [Fact]
    public void Contacts_met_in_room_made_with_the_load_play_out_as_in_room_made_in_play()
    {
        // three crates of their own (so their contacts are the world's to solve) and a plank tumbling onto them
        static (List<(Vector3, Quaternion)> poses, List<ContactLog.Hit> hits) Run(int ready)
        {
            Engine.Reset();
            if (ready > 0) Physics.ReadyContacts(ready);
            Ground();
            var bodies = new List<RigidBody>();
            for (int i = 0; i < 3; i++) bodies.Add(Box(new Vector3(0.3f * i, 0.25f + 0.5f * i, 0f), new Vector3(0.5f), mass: 2f, name: $"Crate{i}"));
            var plank = Box(new Vector3(0.2f, 2.2f, 0.1f), new Vector3(1.2f, 0.1f, 0.3f), name: "Plank");
            plank.transform.rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.3f, 0.2f);
            bodies.Add(plank);
            var log = plank.sceneObject.AddComponent<ContactLog>();
            var poses = new List<(Vector3, Quaternion)>();
            for (int s = 0; s < 150; s++)
            {
                Steps(1);
                foreach (var b in bodies) poses.Add((b.position, b.rotation));
            }
            return (poses, log.enters);
        }

        var inPlay = Run(0);
        // The plank must have met a crate, or the two runs would agree without testing the
        // contacts in question.
        Assert.Contains(inPlay.hits, h => h.other.StartsWith("Crate"));
        var ahead = Run(32);
        Assert.Equal(inPlay.hits, ahead.hits);
        // Every pose of all four bodies after each of the 150 steps has to match exactly, with no
        // tolerance.
        Assert.Equal(inPlay.poses, ahead.poses);
    }

    [Fact]
    public void Resting_contact_in_steady_play_allocates_nothing()
    {
        Ground();
        // Crates 1 m wide at 1.5 m spacing leave gaps of 0.5 m, so each touches the floor alone.
        for (int i = 0; i < 10; i++) Box(new Vector3(i * 1.5f, 0.5f, 0f), Vector3.One, name: "Crate" + i).sceneObject.AddComponent<ContactLog>();
        // These steps let the crates land and the logs take their entries before the measuring
        // starts.
        Steps(100);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Steps(100);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // The limit leaves about 10 bytes a step, less than the smallest object takes, so even one
        // allocation in each step would fail.
        Assert.True(bytes < 1024, $"{bytes} bytes allocated in 100 steps");
    }
}
