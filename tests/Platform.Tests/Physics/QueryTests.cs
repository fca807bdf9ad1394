/*
 * Checks the scene queries against small hand-placed worlds: ray casts, sphere overlaps, the
 * layer-name table that supplies their masks, and collider bounds. The base class resets the
 * engine and clears the log before each test, so every test starts with an empty scene. Static
 * colliders are queried straight after being added, without a step; only the test with a dynamic
 * crate steps the world first. Expected distances follow from box faces, which lie half a size
 * from the centre.
 */
namespace Tumbleyard.Platform.Tests.Physics;

using System.Numerics;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;

public class QueryTests : PhysicsTest
{
    /// <summary>
    /// A static upright slab, 0.2 thick along X and spanning y 0 to 2, so its faces lie at x ± 0.1
    /// and a ray at y = 1 meets it squarely. It has no body, hence the null rigidbody on a hit.
    /// </summary>
    static Collider Wall(string name, float x, int layer, bool trigger = false)
    {
        var so = new SceneObject(name) { layer = layer };
        so.transform.position = new Vector3(x, 1f, 0f);
        return so.AddComponent(new BoxCollider { size = new Vector3(0.2f, 2f, 2f), isTrigger = trigger });
    }

    [Fact]
    public void Ray_casts_find_the_nearest_hit_on_the_masked_layers()
    {
        var zone = Wall("Zone", 1f, 0, trigger: true);
        var near = Wall("Near", 2f, 0);
        var far = Wall("Far", 5f, 8);
        var origin = new Vector3(0f, 1f, 0f);

        // The trigger's face at 0.9 is nearer, but triggers are skipped unless asked for, so the
        // first hit is Near at 2 - 0.1 = 1.9.
        Assert.True(Physics.Raycast(origin, Vector3.UnitX, out var hit));
        Assert.Same(near, hit.collider);
        Assert.Equal(1.9f, hit.distance, 1e-3f);
        Assert.Equal(new Vector3(1.9f, 1f, 0f), hit.point);
        Assert.Equal(-1f, hit.normal.X, 1e-3f);
        Assert.Null(hit.rigidbody);

        // The mask holds only layer 8, so the ray passes Near on layer 0 and reaches Far at 5 -
        // 0.1 = 4.9.
        Assert.True(Physics.Raycast(origin, Vector3.UnitX, out hit, 100f, LayerMask.GetMask("Ground")));
        Assert.Same(far, hit.collider);
        Assert.Equal(4.9f, hit.distance, 1e-3f);

        Assert.True(Physics.Raycast(origin, Vector3.UnitX, out hit, 100f, hitTriggers: true));
        Assert.Same(zone, hit.collider);

        Assert.False(Physics.Raycast(origin, Vector3.UnitX, out _, 1.5f));          // out of reach
        Assert.False(Physics.Raycast(origin, -Vector3.UnitX, out _));
        Assert.False(Physics.Raycast(origin, Vector3.UnitX, out _, 100f, 1 << 3));   // empty layer
        // A direction of no length reports no hit.
        Assert.False(Physics.Raycast(origin, Vector3.Zero, out _));
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_passes_out_of_it_and_hits_moving_bodies_where_they_are()
    {
        Ground();
        // The crate spans y 0 to 1, resting on the floor; the loose 0.02 tolerances below leave
        // room for contact settling during the steps.
        var crate = Box(new Vector3(0f, 0.5f, 0f), Vector3.One, name: "Crate");
        Steps(5);
        // From the crate's middle straight down: the crate itself is skipped, the floor is hit.
        Assert.True(Physics.Raycast(crate.transform.position, -Vector3.UnitY, out var hit, 5f));
        Assert.Equal("Ground", hit.collider!.name);
        Assert.Equal(0.5f, hit.distance, 0.02f);
        // From above: the crate, with its body.
        Assert.True(Physics.Raycast(new Vector3(0f, 3f, 0f), -Vector3.UnitY, out hit));
        Assert.Same(crate, hit.rigidbody);
        Assert.Equal(2f, hit.distance, 0.02f);
    }

    [Fact]
    public void Sphere_overlaps_respect_the_layer_mask_and_the_shapes()
    {
        var a = Wall("A", 1f, 0);
        var b = Wall("B", -1f, 8);
        Wall("Far", 6f, 0);
        var center = new Vector3(0f, 1f, 0f);
        var all = Physics.OverlapSphere(center, 1f);
        Assert.Equal(2, all.Length);
        Assert.Contains(a, all);
        Assert.Contains(b, all);
        Assert.Equal([b], Physics.OverlapSphere(center, 1f, LayerMask.GetMask("Ground")));
        Assert.Empty(Physics.OverlapSphere(center, 0.85f));      // the walls' faces are 0.9 away

        var buffer = new Collider[1];
        // Two walls overlap, but the count returned is what fitted in the one-slot buffer.
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(center, 1f, buffer));
        Assert.NotNull(buffer[0]);

        // Corners count as the shape, not its box: a sphere near the edge of a turned box misses it.
        var turned = new SceneObject("Turned");
        turned.transform.position = new Vector3(20f, 0f, 0f);
        turned.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        turned.AddComponent(new BoxCollider { size = Vector3.One });
        // Turned by 45°, the box reaches 0.707 along X and Y, so its bounds contain (0.6, 0.6);
        // yet its slanted face is 0.849 - 0.5 = 0.349 away, beyond the 0.1 radius. On the axis,
        // 0.6 < 0.707 lies inside.
        Assert.Empty(Physics.OverlapSphere(new Vector3(20.6f, 0.6f, 0f), 0.1f));
        Assert.Single(Physics.OverlapSphere(new Vector3(20.6f, 0f, 0f), 0.1f));
    }

    [Fact]
    public void Layer_names_start_with_plain_and_ground_and_the_rest_unnamed()
    {
        Assert.Equal(0, LayerMask.NameToLayer("Plain"));
        Assert.Equal(8, LayerMask.NameToLayer("Ground"));
        Assert.Equal(-1, LayerMask.NameToLayer("Nope"));
        Assert.Equal("", LayerMask.LayerToName(4));
        // 40 is past the 32 bits of a mask, and is answered like an unnamed layer.
        Assert.Equal("", LayerMask.LayerToName(40));
        Assert.Equal((1 << 8) | 1, LayerMask.GetMask("Ground", "Plain"));
        LayerMask.SetLayerName(12, "Fighters");
        // An unknown name adds no bit and logs a warning, while the known names still count.
        Assert.Equal(1 << 12, LayerMask.GetMask("Fighters", "Unknown"));
        Assert.True(Log.Contains("Unknown", LogLevel.Warning));
        LayerMask.SetLayerName(12, "");
    }

    [Fact]
    public void Bounds_follow_scale_and_turn()
    {
        var so = new SceneObject("B");
        so.transform.position = new Vector3(1f, 2f, 3f);
        so.transform.localScale = new Vector3(2f, 1f, 1f);
        so.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var box = so.AddComponent(new BoxCollider { size = new Vector3(1f, 1f, 0.5f), center = new Vector3(0f, 0.5f, 0f) });
        var bnd = box.bounds;
        // Scaling makes the box 2 × 1 × 0.5, and the quarter turn about Y swaps X and Z, giving
        // 0.5 × 1 × 2. The local centre lies on the turn axis, so it only lifts y from 2 to 2.5.
        Assert.Equal(new Vector3(1f, 2.5f, 3f), bnd.center);
        Assert.Equal(0.5f, bnd.size.X, 1e-4f);
        Assert.Equal(1f, bnd.size.Y, 1e-4f);
        Assert.Equal(2f, bnd.size.Z, 1e-4f);
        // The nearest face along X is at 1 + 0.5 / 2 = 1.25.
        Assert.Equal(new Vector3(1.25f, 2.5f, 3f), box.ClosestPoint(new Vector3(5f, 2.5f, 3f)));
    }
}
