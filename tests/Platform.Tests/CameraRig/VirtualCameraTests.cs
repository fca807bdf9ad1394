/*
 * Runs whole engine frames and checks where a CameraBrain puts the main camera. Virtual cameras
 * only propose a pose from their follow and look-at targets; the brain shows the one with the
 * highest priority, blending when it changes. Confiners and target groups alter that pose, and are
 * tested through the same path, with the group's sphere also computed alone. Targets must be
 * placed before the frame that reads them, and the first frame a camera is live matters, since it
 * starts at its goal without damping or blend.
 */
namespace Tumbleyard.Platform.Tests.CameraRig;

using Tumbleyard.Platform.CameraRig;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;
using Tumbleyard.Platform.Rendering;
using Tumbleyard.Platform.Tests.Core;

public class VirtualCameraTests : EngineTest
{
    static Transform Point(string name, Vector3 at)
    {
        var so = new SceneObject(name);
        so.transform.position = at;
        return so.transform;
    }

    /// <summary>
    /// A blend time of 0 makes changes cut, so one frame is enough to read the final pose.
    /// </summary>
    static CameraBrain Brain(float blend = 0f)
    {
        var so = new SceneObject("Main Camera") { tag = "MainCamera" };
        so.AddComponent(new Camera());
        return so.AddComponent(new CameraBrain { blendTime = blend });
    }

    /// <summary>
    /// The defaults, an offset of (0, 5, -10) and no damping, are what the expected positions below
    /// are worked from. One damping value serves all three axes and the look-at turn.
    /// </summary>
    static VirtualCamera Vcam(string name, Transform? follow, Transform? lookAt, int priority = 10, float damping = 0f)
    {
        var so = new SceneObject(name);
        return so.AddComponent(new VirtualCamera
        {
            follow = follow, lookAt = lookAt, priority = priority,
            followOffset = new Vector3(0f, 5f, -10f), positionDamping = new Vector3(damping), lookAtDamping = damping,
        });
    }

    /// <summary>
    /// Compares by straight-line distance, so the tolerance covers the whole vector and not each
    /// axis.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    [Fact]
    public void A_live_camera_sits_at_its_target_plus_the_offset_and_looks_at_its_look_at_target()
    {
        var brain = Brain();
        var player = Point("Player", Vector3.Zero);
        Vcam("Follow", player, player);
        Frames(1);
        Near(new Vector3(0f, 5f, -10f), brain.transform.position);
        Near(Vector3.Normalize(new Vector3(0f, -5f, 10f)), brain.transform.forward);
        Assert.Equal(60f, brain.GetComponent<Camera>()!.fieldOfView);

        // Without targets it takes its own object's place and turn.
        Engine.Reset();
        brain = Brain();
        var still = Vcam("Still", null, null);
        // A yaw of 90° turns forward from +Z to +X, which the direction check below relies on.
        still.transform.SetPositionAndRotation(new Vector3(3f, 2f, 1f), Quat.Euler(0f, 90f, 0f));
        Frames(1);
        Near(new Vector3(3f, 2f, 1f), brain.transform.position);
        Near(Vector3.UnitX, brain.transform.forward);
    }

    [Fact]
    public void Damping_closes_the_gap_by_e_to_the_minus_dt_over_the_damping_time()
    {
        var brain = Brain();
        var player = Point("Player", Vector3.Zero);
        Vcam("Follow", player, null, damping: 0.5f);
        // Without this frame the camera would go live with the player already moved, and there
        // would be no gap to close.
        Frames(1); // goes live at its goal
        player.position = new Vector3(6f, 0f, 0f);
        Frames(1);
        // With a sixtieth of a second over 0.5 s, e^(-0.0333) is about 0.967, so the first frame
        // covers some 0.197 m of the 6 m.
        Assert.Equal(6f * (1f - MathF.Exp(-Dt / 0.5f)), brain.transform.position.X, 1e-4f);
        // Five seconds are ten damping times: 6·e^(-10) leaves under 0.3 mm, inside the tolerance.
        Frames(300);
        Near(new Vector3(6f, 5f, -10f), brain.transform.position, 1e-3f);
    }

    [Fact]
    public void The_highest_priority_wins_and_a_change_blends_with_an_ease_from_the_last_pose()
    {
        var brain = Brain(blend: 1f);
        var a = Point("A", Vector3.Zero);
        var b = Point("B", new Vector3(20f, 0f, 0f));
        Vcam("Low", a, null, priority: 10);
        var high = Vcam("High", b, null, priority: 20);
        Engine.Frame(0.25f);
        Assert.Same(high, brain.activeVirtualCamera);
        Near(new Vector3(20f, 5f, -10f), brain.transform.position); // nothing shown before: no blend

        // Low takes over at x = 0 while the last shown pose is x = 20. The frame that notices the
        // change already counts towards the blend, so two quarter-second frames reach one half.
        high.enabled = false;
        Engine.Frame(0.25f);
        Engine.Frame(0.25f); // half way in time, and eased: 3·¼ − 2·⅛ = ½ of the way
        Assert.True(brain.isBlending);
        Near(new Vector3(10f, 5f, -10f), brain.transform.position);
        Engine.Frame(0.25f); // s = ¾: 27/32 of the way
        Near(new Vector3(20f - 20f * 27f / 32f, 5f, -10f), brain.transform.position);
        // Brings the total to 1.05 s, past the blend time of 1 s, so the pose is exactly Low's.
        Engine.Frame(0.3f);
        Assert.False(brain.isBlending);
        Near(new Vector3(0f, 5f, -10f), brain.transform.position);

        // Equal priorities: the one enabled last.
        var again = Vcam("Again", b, null, priority: 10);
        // Low is still enabled at priority 10 and High is disabled, so this is a true tie. Highest
        // answers without a frame being run.
        Assert.Same(again, VirtualCamera.Highest());
    }

    [Fact]
    public void The_confiner_keeps_the_camera_inside_its_box()
    {
        var brain = Brain();
        var player = Point("Player", new Vector3(30f, 0f, 0f));
        var v = Vcam("Follow", player, player);
        // The box is given by centre and full size, so it spans ±10, ±6 and ±15. The wanted x of
        // 30 is held at 10, and later the wanted z of -30 at -15.
        v.sceneObject.AddComponent(new CameraConfiner { bounds = new Bounds(Vector3.Zero, new Vector3(20f, 12f, 30f)) });
        Frames(1);
        Near(new Vector3(10f, 5f, -10f), brain.transform.position);
        player.position = new Vector3(0f, 0f, -20f);
        Frames(1);
        Near(new Vector3(0f, 5f, -15f), brain.transform.position);
        // Still looking at the target from where it was held.
        Near(Vector3.Normalize(new Vector3(0f, -5f, -5f)), brain.transform.forward);
    }

    /// <summary>
    /// Each row holds positions, weights, radii, then the expected centre and radius. The radius is
    /// the largest reach of any member: in the first row 4 + 0 against 4 + 1 gives 5; in the second
    /// 2.5 for the player against 7.5/3 for the enemy gives 2.5 from both.
    /// </summary>
    public static TheoryData<Vector3[], float[], float[], Vector3, float> Groups => new()
    {
        // Two equal members: the midpoint; the radius reaches the far side of the one with room round it.
        { [new(-4f, 0f, 0f), new(4f, 0f, 0f)], [1f, 1f], [0f, 1f], Vector3.Zero, 5f },
        // A player weighted 3 and an enemy weighted 1 ten metres off: centre a quarter of the way; the enemy counts a third: 7.5/3.
        { [Vector3.Zero, new(10f, 0f, 0f)], [3f, 1f], [0f, 0f], new(2.5f, 0f, 0f), 2.5f },
        // A member of weight 0 does not count at all.
        { [new(1f, 0f, 1f), new(50f, 0f, 0f)], [1f, 0f], [0.5f, 9f], new(1f, 0f, 1f), 0.5f },
    };

    [Theory, MemberData(nameof(Groups))]
    public void A_target_group_centre_is_the_weighted_mean_and_its_radius_counts_members_by_weight(
        Vector3[] at, float[] weights, float[] radii, Vector3 center, float radius)
    {
        var group = new SceneObject("Group").AddComponent(new TargetGroup());
        // The three arrays are read by the same index, so a new row needs them equally long.
        for (int i = 0; i < at.Length; i++) group.AddMember(Point("M" + i, at[i]), weights[i], radii[i]);
        Assert.True(group.GetSphere(out var c, out float r));
        Near(center, c);
        Assert.Equal(radius, r, 1e-4f);
    }

    [Fact]
    public void A_camera_on_a_group_backs_off_to_frame_its_sphere_and_a_group_with_no_live_member_leaves_the_camera_be()
    {
        var brain = Brain();
        var group = new SceneObject("Group").AddComponent(new TargetGroup());
        var left = Point("Left", new Vector3(-1f, 0f, 0f));
        var right = Point("Right", new Vector3(1f, 0f, 0f));
        group.AddMember(left, 1f, 0f);
        group.AddMember(right, 1f, 0f);
        var v = Vcam("Group", group.transform, group.transform);
        // The offset sets the direction and the least distance: a radius of 1 needs only 1 / (0.8
        // · tan 30°) = 2.17 m, so 5 m stands.
        v.followOffset = new Vector3(0f, 0f, -5f);
        Frames(1);
        Near(new Vector3(0f, 0f, -5f), brain.transform.position); // a sphere of 1 fits at 5 m

        // Radius 6: the sphere fills 0.8 of the 30° half-angle at 6 / (0.8 · tan 30°) = 12.99 m.
        left.position = new Vector3(-6f, 0f, 0f);
        right.position = new Vector3(6f, 0f, 0f);
        Frames(1);
        Near(new Vector3(0f, 0f, -12.990f), brain.transform.position, 2e-3f);

        EngineObject.Destroy(left.sceneObject);
        EngineObject.Destroy(right.sceneObject);
        // With both members gone there is no sphere to frame. The camera must keep its last pose,
        // not fall back to the 5 m offset.
        Frames(1);
        Assert.True(group.isEmpty);
        Near(new Vector3(0f, 0f, -12.990f), brain.transform.position, 2e-3f);
    }
}
