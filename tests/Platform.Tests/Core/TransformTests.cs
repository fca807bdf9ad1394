/*
 * Checks the pose arithmetic of Transform and the rotation helpers in Quat against values worked
 * out by hand or with System.Numerics. Make builds an object with a given local pose, and the two
 * Near overloads compare within a tolerance: points by distance, rotations by the angle between
 * them rather than by their components. The hierarchy tests change parents and read world poses
 * back, while the rotation tests go through Euler angles or a look direction and compare the
 * rebuilt rotation, since different angles can describe the same one.
 */
namespace Tumbleyard.Platform.Tests.Core;

using System.Numerics;
using Tumbleyard.Platform.Core;

public class TransformTests : EngineTest
{
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    static void Near(Quaternion expected, Quaternion actual, float degrees = 0.01f)
        => Assert.True(Quat.Angle(expected, actual) < degrees, $"expected {expected}, got {actual} ({Quat.Angle(expected, actual)}°)");

    static Transform Make(string name, Vector3 pos, Quaternion rot, Vector3 scale, Transform? parent = null)
    {
        // The parent is set first, so the pose assigned below is local to it and not a world pose.
        var t = new SceneObject(name, parent).transform;
        t.localPosition = pos;
        t.localRotation = rot;
        t.localScale = scale;
        return t;
    }

    [Fact]
    public void Parenting_keeps_the_world_pose_or_the_local_pose_as_asked()
    {
        var parent = Make("P", new Vector3(1, 2, 3), Quat.Euler(0, 90, 0), new Vector3(2, 2, 2));
        var child = Make("C", new Vector3(0, 0, 5), Quat.Euler(10, 0, 0), Vector3.One);

        child.SetParent(parent, worldPositionStays: true);
        // The world pose stays, so the local one must change. The offset from the parent is (-1,
        // -2, 2); undoing the 90° yaw gives (-2, -2, -1), and halving for the parent's scale gives
        // a local position of (-1, -1, -0.5).
        Near(new Vector3(0, 0, 5), child.position);
        Near(Quat.Euler(10, 0, 0), child.rotation);
        Near(Vector3.One, child.lossyScale);
        Assert.Same(parent, child.parent);
        Assert.Equal(1, parent.childCount);

        var other = Make("O", Vector3.Zero, Quaternion.Identity, Vector3.One);
        other.SetParent(parent, worldPositionStays: false);
        Near(parent.position, other.position);           // local (0,0,0) under the parent
        Near(parent.rotation, other.rotation);

        parent.position += new Vector3(0, 10, 0);        // children follow their parent
        Near(new Vector3(0, 10, 5), child.position);

        // Without the second argument the world pose is kept, and the freed object joins the roots
        // of its scene.
        child.SetParent(null);
        Near(new Vector3(0, 10, 5), child.position);
        Assert.Null(child.parent);
        Assert.Contains(child.sceneObject, child.sceneObject.scene.Roots);

        // Accepting this would close a loop in the hierarchy. The call logs an error and leaves
        // the parent as it was, without throwing.
        parent.SetParent(other);                         // under its own child: refused
        Assert.Null(parent.parent);
        Assert.True(Log.Contains("own child", LogLevel.Error));
    }

    [Fact]
    public void Points_and_directions_convert_both_ways_through_a_chain()
    {
        // Uneven scale above a rotated child skews space, so a shortcut that merges the chain into
        // one position, rotation and scale would fail here.
        var a = Make("A", new Vector3(1, -2, 3), Quat.Euler(30, 45, 10), new Vector3(2, 1, 0.5f));
        var b = Make("B", new Vector3(0.5f, 1, -1), Quat.Euler(-20, 100, 5), new Vector3(1, 3, 1), a);
        var p = new Vector3(0.3f, -0.7f, 2f);

        var world = b.TransformPoint(p);
        // Spells out the order inside one level: scale first, then rotate, then add the position;
        // the parent then does the same to the result.
        Near(a.TransformPoint(b.localPosition + Vector3.Transform(b.localScale * p, b.localRotation)), world);
        Near(p, b.InverseTransformPoint(world));

        var d = Vector3.Normalize(new Vector3(1, 2, 3));
        var wd = b.TransformDirection(d);
        Assert.Equal(1f, wd.Length(), 4);                // directions ignore scale
        Near(Vector3.Transform(d, b.rotation), wd);
        Near(d, b.InverseTransformDirection(wd));

        var v = new Vector3(1, 1, 1);
        // Subtracting the transformed origin cancels the translation, leaving what a vector should
        // get: rotation and scale but no position.
        Near(b.TransformPoint(v) - b.TransformPoint(Vector3.Zero), b.TransformVector(v), 1e-3f);
        Near(v, b.InverseTransformVector(b.TransformVector(v)), 1e-3f);

        Near(Vector3.Transform(Vector3.UnitZ, b.rotation), b.forward);
        Near(Vector3.Transform(Vector3.UnitY, b.rotation), b.up);
        Near(Vector3.Transform(Vector3.UnitX, b.rotation), b.right);
    }

    [Fact]
    public void Euler_angles_turn_about_z_then_x_then_y()
    {
        var q = Quat.Euler(30, 60, 45);
        // In a System.Numerics quaternion product the right factor acts first, so this reads from
        // right to left: Z, then X, then Y.
        var expected = Quat.AngleAxis(60, Vector3.UnitY) * Quat.AngleAxis(30, Vector3.UnitX) * Quat.AngleAxis(45, Vector3.UnitZ);
        Near(expected, q);
        // Fixes the direction of turn: a positive yaw of 90° swings +Z to +X.
        Near(new Vector3(1, 0, 0), Vector3.Transform(Vector3.UnitZ, Quat.Euler(0, 90, 0)));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 60, 45)]
    [InlineData(-30, -170, 200)]
    [InlineData(89.9, 10, 20)]
    [InlineData(90, 45, 0)]      // straight down the pitch: yaw and roll share one axis
    [InlineData(-90, 30, 60)]
    [InlineData(179, 359, 181)]
    public void To_euler_gives_angles_that_rebuild_the_rotation(float x, float y, float z)
    {
        var q = Quat.Euler(x, y, z);
        var e = Quat.ToEuler(q);
        // The input angles need not come back: -30 has to return as an angle between 0 and 360, or
        // as another triple for the same rotation.
        Assert.All(new[] { e.X, e.Y, e.Z }, a => Assert.InRange(a, 0f, 360f));
        // Compares rotations and not angles because at a pitch of 90° many pairs of yaw and roll
        // give the same result.
        Near(q, Quat.Euler(e), 0.05f);
    }

    [Theory]
    [InlineData(0, 0, 1, 0, 1, 0)]
    [InlineData(1, 0, 0, 0, 1, 0)]
    [InlineData(-1, 2, -3, 0, 1, 0)]
    [InlineData(0, 1, 0, 0, 1, 0)]    // forward along up: any right will do
    [InlineData(0, -5, 0.001f, 0, 1, 0)]
    [InlineData(1, 1, 0, 0, 0, 1)]
    public void Look_rotation_points_forward_along_the_direction_and_keeps_up_on_its_side(float fx, float fy, float fz, float ux, float uy, float uz)
    {
        // Passed on without normalizing, so LookRotation must cope with directions of any length,
        // such as (-1, 2, -3).
        var f = new Vector3(fx, fy, fz);
        var up = new Vector3(ux, uy, uz);
        var q = Quat.LookRotation(f, up);
        Assert.Equal(1f, q.Length(), 4);
        Near(Vector3.Normalize(f), Vector3.Transform(Vector3.UnitZ, q));
        var right = Vector3.Transform(Vector3.UnitX, q);
        // The right axis must be level with respect to up, except when forward runs along up:
        // their cross product is then zero and no single right axis is defined.
        Assert.True(MathF.Abs(Vector3.Dot(right, up)) < 1e-3f || Vector3.Cross(f, up).LengthSquared() < 1e-6f);
        if (Vector3.Cross(f, up).LengthSquared() > 1e-6f)
            Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitY, q), up) > 0f);

        var e = Quat.ToEuler(q);
        Near(q, Quat.Euler(e), 0.05f);
        // A zero direction gives exactly the identity, not NaN from normalizing a zero length.
        Assert.Equal(Quaternion.Identity, Quat.LookRotation(Vector3.Zero));
    }

    [Fact]
    public void Look_at_turns_forward_towards_the_point()
    {
        var t = Make("T", new Vector3(1, 0, 1), Quaternion.Identity, Vector3.One);
        t.LookAt(new Vector3(1, 0, 5));
        Near(Vector3.UnitZ, t.forward);
        // From (1, 0, 1) this point lies straight along -X. The yaw reads as 270 and not -90,
        // since angles are reported from 0 to 360.
        t.LookAt(new Vector3(-3, 0, 1));
        Near(-Vector3.UnitX, t.forward);
        Assert.Equal(270f, t.eulerAngles.Y, 2);
    }
}
