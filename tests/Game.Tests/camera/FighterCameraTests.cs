/*
 * Drives the camera components through a running engine: a test places tagged objects, adds the
 * component, sets its fields and runs frames of 1/60 s, so the placement comes from the
 * component's own update. The side camera's goal is a static calculation that needs no scene, and
 * the group's weights are also recomputed by a direct call. The engine's state is static, so the
 * constructor resets it and loads an empty scene, and Dispose resets it again. The rig's fields
 * must be set before the first frame, because that frame places it without easing.
 */
namespace Tumbleyard.Game.Tests.Camera;

using Tumbleyard.Game.Camera;
using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Content;
using Tumbleyard.Platform.CameraRig;
using Tumbleyard.Platform.Core;

/// <summary>The fighter cameras' placements: the rig's zoom and first placement, the side camera's goal, the group's weights, the FaceCamera's turn.</summary>
public sealed class FighterCameraTests : IDisposable
{
    public FighterCameraTests()
    {
        Engine.Reset();
        Log.Echo = false;
        SceneManager.LoadScene("Empty");
    }

    public void Dispose() => Engine.Reset();

    /// <summary>
    /// Nothing but the tag links such an object to the rig or the camera controller, so it has to
    /// be set before the frame that looks for it.
    /// </summary>
    static SceneObject At(string name, Vector3 p, string tag = "Untagged")
    {
        var so = new SceneObject(name) { tag = tag };
        so.transform.position = p;
        return so;
    }

    [Fact]
    public void One_target_at_the_origin_puts_the_rig_at_the_offset_looking_at_it()
    {
        At("P", Vector3.Zero, MultiFighterCamera.TargetTag);
        var rig = new SceneObject("Rig").AddComponent<MultiFighterCamera>();
        rig.offset = new Vector3(0f, 5f, -10f);
        Engine.Frame(1f / 60f);
        Assert.Equal(1f, rig.zoom);
        Assert.True(Vector3.Distance(new Vector3(0f, 5f, -10f), rig.transform.position) < 1e-4f);
        // Forward is +Z turned by the rig's rotation. The target is at the origin, so the
        // direction to it is minus the rig's position, and a dot product near 1 means the rig
        // looks at it.
        var forward = Vector3.Transform(Vector3.UnitZ, rig.transform.rotation);
        Assert.True(Vector3.Dot(forward, Vector3.Normalize(-rig.transform.position)) > 0.9999f);
    }

    /// <summary>
    /// 30 m apart gives 15 / 5 = 3, inside the range; 8 m gives 0.8, raised to 1; 120 m gives 12,
    /// lowered to 10.
    /// </summary>
    [Theory]
    [InlineData(30f, 3f)]
    [InlineData(8f, 1f)]
    [InlineData(120f, 10f)]
    public void Two_targets_zoom_by_half_their_separation_over_5_held_to_1_and_10(float apart, float zoom)
    {
        At("A", new Vector3(-apart / 2f, 0f, 0f), MultiFighterCamera.TargetTag);
        At("B", new Vector3(apart / 2f, 0f, 0f), MultiFighterCamera.TargetTag);
        var rig = new SceneObject("Rig").AddComponent<MultiFighterCamera>();
        rig.offset = new Vector3(0f, 5f, -10f);
        Engine.Frame(1f / 60f);
        Assert.Equal(zoom, rig.zoom, 4);
        // The pair is symmetrical about the origin, so its centre adds nothing and the zoomed
        // offset is the whole position: (0, 15, -30) at zoom 3.
        Assert.True(Vector3.Distance(rig.offset * zoom, rig.transform.position) < 1e-3f);
    }

    [Fact]
    public void After_placing_the_rig_eases_after_a_moved_target_without_passing_it()
    {
        var p = At("P", Vector3.Zero, MultiFighterCamera.TargetTag);
        var rig = new SceneObject("Rig").AddComponent<MultiFighterCamera>();
        rig.offset = new Vector3(0f, 5f, -10f);
        rig.smoothTime = 0.5f;
        // This frame uses up the immediate first placement; only moves after it are eased.
        Engine.Frame(1f / 60f);
        p.transform.position = new Vector3(4f, 0f, 0f);
        float last = 0f;
        for (int i = 0; i < 180; i++)
        {
            Engine.Frame(1f / 60f);
            float x = rig.transform.position.X;
            // The offset has no X part, so the rig's x must climb from 0 to the target's 4 without
            // stepping back or overshooting; the small margins absorb rounding.
            Assert.True(x >= last - 1e-5f && x <= 4f + 1e-4f, $"frame {i}: x {x}");
            last = x;
        }
        // 180 frames are 3 s, six smooth times, which must bring the rig within 5 cm.
        Assert.InRange(last, 3.95f, 4.0001f);
    }

    /// <summary>
    /// At 4 m apart the goal is 4 m out along +Z from the midpoint and 1 m up. At 10 m apart only
    /// the distance out is cut to 6; the height stays 1.
    /// </summary>
    [Theory]
    [InlineData(-2f, 2f, 6f, 0f, 1f, 4f)]
    [InlineData(-5f, 5f, 6f, 0f, 1f, 6f)]  // (0, 0, 10) held to 6
    public void The_side_camera_stands_beside_the_line_between_the_two(float ax, float bx, float maxZoomOut, float gx, float gy, float gz)
    {
        var goal = Fighter3DCamera.Goal(new Vector3(ax, 0f, 0f), new Vector3(bx, 0f, 0f), 1f, 1f, maxZoomOut);
        Assert.True(Vector3.Distance(new Vector3(gx, gy, gz), goal) < 1e-5f, goal.ToString());
    }

    [Fact]
    public void Group_weights_go_by_distance_from_the_player_and_a_dead_enemy_weighs_nothing()
    {
        // The constructor has already loaded a scene, so the engine is reset to register the
        // content before the scene loads.
        Engine.Reset();
        Log.Echo = false;
        GameContent.RegisterAll();
        SceneManager.LoadScene("Empty");
        var player = At("Player", Vector3.Zero, CameraController.PlayerTag);
        var group = new SceneObject("Group").AddComponent<TargetGroup>();
        var enemies = new List<Transform>();
        // The distances are out of order, so the sequence asserted below can only come from
        // sorting.
        foreach (float d in new[] { 6f, 2f, 4f })
        {
            var e = EngineObject.Instantiate(EnemyFighters.Template(EnemyFighters.Brawler), new Vector3(d, 0f, 0f), Quaternion.Identity);
            enemies.Add(e.transform);
        }
        var cc = new SceneObject("Cameras").AddComponent<CameraController>();
        Engine.Frame(1f / 60f);
        Assert.Single(group.targets);
        Assert.Same(player.transform, group.targets[0].target);
        // the second nearest (at 4 m) is dead
        var dead = enemies[2].GetComponent<CharacterHealth>()!;
        dead.currentHP.Value = 0f;
        Engine.Frame(1f / 60f);
        Assert.False(dead.alive);
        // The members are shuffled and share weight 1, so both order and weights must be rewritten
        // by the call.
        group.targets = [new(enemies[0], 1f, 0f), new(enemies[2], 1f, 0f), new(player.transform, 1f, 0f), new(enemies[1], 1f, 0f)];
        cc.SetTargetWeights();
        Assert.Equal([player.transform, enemies[1], enemies[2], enemies[0]], group.targets.Select(m => m.target));
        // The dead enemy at 4 m keeps its place by distance but weighs 0; the living ones at 2 m
        // and 6 m get 1/6 and 1/8.
        Assert.Equal([3f, 1f / 6f, 0f, 1f / 8f], group.targets.Select(m => m.weight));
        cc.Enemies.AddRange(enemies.Select(t => t.sceneObject));
        Assert.Same(enemies[1], cc.ClosestEnemy());
    }

    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0f, 1f, 0f)]
    public void A_billboard_faces_the_camera_turning_only_about_the_axes_it_is_free_on(float fx, float fy, float fz)
    {
        // the scene may bring a main camera of its own: the FaceCamera is to face this one
        FaceCamera.cam = At("Cam", new Vector3(3f, 4f, -5f), FaceCamera.CameraTag).transform;
        var label = At("Label", Vector3.Zero);
        var b = label.AddComponent<FaceCamera>();
        b.freeRotation = new Vector3(fx, fy, fz);
        Engine.Frame(1f / 60f);
        // the label's back (−Z after the half turn) points at the camera, or its flat projection does
        var back = -Vector3.Transform(Vector3.UnitZ, label.transform.rotation);
        // With only Y free the label cannot pitch, so the camera's height of 4 is dropped and the
        // expected direction is the flat (3, 0, -5).
        var toCam = Vector3.Normalize(new Vector3(3f, fy == 1f && fx == 0f ? 0f : 4f, -5f));
        Assert.True(Vector3.Dot(back, toCam) > 0.999f, $"{back} vs {toCam}");
        if (fx == 0f) Assert.True(MathF.Abs(Vector3.Transform(Vector3.UnitY, label.transform.rotation).Y - 1f) < 1e-4f, "the label stays upright");
    }
}
