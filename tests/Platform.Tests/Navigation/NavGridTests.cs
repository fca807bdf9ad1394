namespace Tumbleyard.Platform.Tests.Navigation;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Navigation;
using Tumbleyard.Platform.Physics;
using Tumbleyard.Platform.Tests.Physics;

/// <summary>
/// Grids baked from a 20 × 20 m floor (top at y = 0) with the default agent: radius 0.4 m, 0.25 m cells, steps up to 0.3 m.
/// </summary>
public class NavGridTests : PhysicsTest
{
    const float Radius = 0.4f, Cell = 0.25f;

    static void Floor()
    {
        var so = new SceneObject("Ground") { layer = 8 };
        so.transform.position = new Vector3(0f, -0.5f, 0f);
        so.AddComponent(new BoxCollider { size = new Vector3(20f, 1f, 20f) });
    }

    static BoxCollider Block(string name, Vector3 center, Vector3 size, float turnDegrees = 0f)
    {
        var so = new SceneObject(name);
        so.transform.SetPositionAndRotation(center, Quat.Euler(0f, turnDegrees, 0f));
        return so.AddComponent(new BoxCollider { size = size });
    }

    static NavGrid Bake() => NavGrid.BakeScene() ?? throw new InvalidOperationException("no grid");

    static NavPath Plan(NavGrid g, Vector3 from, Vector3 to)
    {
        var p = new NavPath();
        Assert.True(g.FindPath(from, to, p));
        return p;
    }

    /// <summary>Every leg of the path stays on walkable, linked cells.</summary>
    static void AssertWalkable(NavGrid g, NavPath p)
    {
        var c = p.corners;
        for (int i = 1; i < c.Length; i++) Assert.True(g.LineWalkable(c[i - 1], c[i]), $"leg {i} {c[i - 1]} → {c[i]} leaves the grid");
    }

    [Fact]
    public void On_an_open_floor_the_path_is_one_straight_leg_without_a_search()
    {
        Floor();
        var g = Bake();
        var p = Plan(g, new Vector3(-6f, 0.9f, -5f), new Vector3(7f, 0f, 6f));
        Assert.Equal(NavPathStatus.Complete, p.status);
        Assert.Equal(2, p.cornerCount);
        Assert.Equal(new Vector3(-6f, 0f, -5f), p.GetCorner(0)); // laid on the floor
        Assert.Equal(new Vector3(7f, 0f, 6f), p.end);
        Assert.Equal(0, g.lastExpanded);
    }

    [Fact]
    public void The_grid_keeps_the_agent_radius_from_walls_and_the_floor_edge_and_a_low_curb_does_not_block()
    {
        Floor();
        Block("Wall", new Vector3(0f, 1f, 0f), new Vector3(10f, 2f, 0.5f));      // faces at z = ±0.25
        Block("Curb", new Vector3(0f, 0.1f, -5f), new Vector3(4f, 0.2f, 1f));    // lower than a step
        var g = Bake();
        // Cell centres at z = 0.375 (0.125 from the face) and 0.625 (0.375) are within the radius; 0.875 (0.625) is clear.
        Assert.False(g.IsWalkable(new Vector3(1.1f, 0f, 0.4f)));
        Assert.False(g.IsWalkable(new Vector3(1.1f, 0f, 0.6f)));
        Assert.True(g.IsWalkable(new Vector3(1.1f, 0f, 0.9f)));
        // Round the wall's end at x = 5: the corner cell at (5.375, 0.875) is 0.38 m from the edge (blocked), (5.625, 0.625) 0.69 m.
        Assert.False(g.IsWalkable(new Vector3(5.4f, 0f, 0.4f)));
        Assert.True(g.IsWalkable(new Vector3(5.6f, 0f, 0.1f)));
        // The floor ends at x = 10: 9.375 is 0.625 from it, 9.625 only 0.375.
        Assert.True(g.IsWalkable(new Vector3(9.4f, 0f, 3f)));
        Assert.False(g.IsWalkable(new Vector3(9.7f, 0f, 3f)));
        // The curb is stepped onto: walkable, at its own height, linked to the floor.
        Assert.True(g.FloorHeight(new Vector3(0f, 0f, -5f), out float h));
        Assert.Equal(0.2f, h, 1e-4f);
        Assert.True(g.Connected(new Vector3(0f, 0f, -5f), new Vector3(0f, 0f, -8f)));
    }

    [Fact]
    public void A_wall_across_the_straight_line_is_walked_round_its_end_in_straight_legs()
    {
        Floor();
        Block("Wall", new Vector3(-1f, 1f, 0f), new Vector3(12f, 2f, 0.5f)); // x from −7 to 5
        var g = Bake();
        var from = new Vector3(0f, 0f, -4f);
        var to = new Vector3(0f, 0f, 4f);
        Assert.False(g.LineWalkable(from, to));
        var p = Plan(g, from, to);
        Assert.Equal(NavPathStatus.Complete, p.status);
        AssertWalkable(g, p);
        // Round the near end (x = 5), not the far one, turning there only: no staircase of cell steps.
        Assert.InRange(p.cornerCount, 3, 4);
        for (int i = 1; i < p.cornerCount - 1; i++)
            Assert.InRange(p.GetCorner(i).X, 5f + Radius, 5f + Radius + 2f * Cell);
        // The shortest way hugs the wall's end grown by the radius: from the start a tangent of √(6.25² − 0.4²) = 6.24 m to the
        // circle round (5, −0.25), 0.4 m of arc, 0.5 m along the end face, and the same again: 13.77 m. Corners on cell centres
        // stay within 5 % of it.
        Assert.InRange(p.length, 13.77f, 13.77f * 1.05f);
    }

    [Fact]
    public void A_destination_that_cannot_be_reached_gives_the_nearest_reachable_point()
    {
        Floor();
        Block("Pillar", new Vector3(5f, 1f, 0f), new Vector3(2f, 2f, 2f));              // x 4..6, z −1..1
        // A closed room: four walls round x −8..−4, z 4..8.
        Block("RoomS", new Vector3(-6f, 1f, 4f), new Vector3(4.5f, 2f, 0.5f));
        Block("RoomN", new Vector3(-6f, 1f, 8f), new Vector3(4.5f, 2f, 0.5f));
        Block("RoomW", new Vector3(-8f, 1f, 6f), new Vector3(0.5f, 2f, 4.5f));
        Block("RoomE", new Vector3(-4f, 1f, 6f), new Vector3(0.5f, 2f, 4.5f));
        var g = Bake();
        var start = new Vector3(0f, 0f, -3f);

        // Inside the pillar, near its east face: the nearest reachable cell lies just east of the face plus the radius.
        var p = Plan(g, start, new Vector3(5.8f, 0f, 0.05f));
        Assert.Equal(NavPathStatus.Partial, p.status);
        Assert.InRange(p.end.X, 6f + Radius, 6f + Radius + Cell);
        Assert.InRange(p.end.Z, -Cell, Cell);
        AssertWalkable(g, p);

        // Inside the closed room: the path ends outside its east wall, level with the destination.
        var q = Plan(g, start, new Vector3(-4.5f, 0f, 6f));
        Assert.Equal(NavPathStatus.Partial, q.status);
        Assert.False(g.Connected(start, new Vector3(-6f, 0f, 6f)));
        Assert.InRange(q.end.X, -3.75f + Radius, -3.75f + Radius + Cell);
        Assert.InRange(q.end.Z, 6f - Cell, 6f + Cell);

        // Off the floor: the nearest point is on the floor's edge, the radius in from it.
        var r = Plan(g, start, new Vector3(0f, 0f, 30f));
        Assert.Equal(NavPathStatus.Partial, r.status);
        Assert.InRange(r.end.Z, 10f - Radius - Cell, 10f - Radius);
    }

    [Fact]
    public void A_start_pressed_against_a_wall_starts_from_the_nearest_walkable_cell()
    {
        Floor();
        Block("Wall", new Vector3(0f, 1f, 0f), new Vector3(10f, 2f, 0.5f));
        var g = Bake();
        var p = Plan(g, new Vector3(0f, 0f, -0.3f), new Vector3(0f, 0f, -5f));
        Assert.InRange(p.GetCorner(0).Z, -0.25f - Radius - Cell, -0.25f - Radius);
        Assert.Equal(NavPathStatus.Complete, p.status);
    }

    [Fact]
    public void An_obstacle_top_is_an_island_apart_from_the_floor_round_it()
    {
        Floor();
        Block("Crate", new Vector3(0f, 0.5f, 0f), new Vector3(3f, 1f, 3f));
        var g = Bake();
        Assert.True(g.FloorHeight(new Vector3(0f, 0f, 0f), out float h));
        Assert.Equal(1f, h, 1e-4f);
        Assert.False(g.Connected(new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, -4f)));
        Assert.Equal(2, g.regionCount);
        // A turned crate blocks by its real shape: its corner points along +x at 45°.
        Engine.Reset();
        Floor();
        Block("Turned", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f), 45f); // corner at x = √2
        g = Bake();
        Assert.False(g.IsWalkable(new Vector3(1.1f + Radius, 0f, 0.1f)));
        Assert.True(g.IsWalkable(new Vector3(1.45f + Radius + Cell, 0f, 0.1f)));
        Assert.True(g.IsWalkable(new Vector3(1.2f, 0f, 1.2f + 0.5f))); // off the flat side (0.7 m from it)
    }

    [Fact]
    public void Loading_a_scene_bakes_its_grid_and_a_scene_surface_sets_the_agent_size()
    {
        SceneManager.Register("NavLoadTest", _ =>
        {
            Floor();
            Block("Wall", new Vector3(0f, 1f, 0f), new Vector3(10f, 2f, 0.5f));
            new SceneObject("Navigation").AddComponent(new NavSurface { settings = { agentRadius = 1f } });
        });
        SceneManager.LoadScene("NavLoadTest");
        var g = NavGrid.current;
        Assert.NotNull(g);
        Assert.Equal(1f, g.settings.agentRadius);
        Assert.False(g.IsWalkable(new Vector3(0f, 0f, 1.1f)));
        Assert.True(g.IsWalkable(new Vector3(0f, 0f, 1.4f)));
        Engine.Reset();
        Assert.Null(NavGrid.current);
    }
}
