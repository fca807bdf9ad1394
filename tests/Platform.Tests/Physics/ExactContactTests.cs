namespace Tumbleyard.Platform.Tests.Physics;

using System.Numerics;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;

/// <summary>
/// Contacts between fighters' shapes (spheres, capsules and boxes of different bodies) are found from the shapes' cores
/// by closest points instead of the library's general search: where that search is exact (shallow contacts) both must
/// give the same contact, and deeper the closest points stay exact.
/// </summary>
public class ExactContactTests : PhysicsTest
{
    static Collider Shape(string kind, Vector3 pos, Quaternion turn)
    {
        var so = new SceneObject(kind);
        so.transform.position = pos;
        so.transform.rotation = turn;
        Collider c = kind switch
        {
            "sphere" => so.AddComponent(new SphereCollider { radius = 0.1f }),
            "capsule" => so.AddComponent(new CapsuleCollider { radius = 0.06f, height = 0.5f, direction = 1 }),
            "box" => so.AddComponent(new BoxCollider { size = new Vector3(0.4f, 0.3f, 0.2f) }),
            _ => throw new ArgumentException(kind),
        };
        so.AddComponent(new RigidBody { useGravity = false });
        return c;
    }

    static Quaternion Turn(float x, float y, float z) => Quat.Euler(x, y, z);

    // A at the origin (turned), B placed and turned; each pair overlaps by a few millimetres, touching at a cap, a side,
    // a box's face, edge or corner.
    public static TheoryData<string, Vector3, Vector3, string, Vector3, Vector3> Shallow => new()
    {
        { "sphere", Vector3.Zero, Vector3.Zero, "sphere", Vector3.Normalize(new(1f, 2f, 0.5f)) * 0.195f, Vector3.Zero },
        { "capsule", Vector3.Zero, Vector3.Zero, "capsule", new(0f, 0.05f, 0.117f), new(0f, 0f, 90f) },
        { "capsule", Vector3.Zero, new(10f, 0f, 0f), "sphere", new(0.03f, 0.34f, 0.03f), Vector3.Zero },
        { "box", Vector3.Zero, new(0f, 30f, 0f), "capsule", new(0.05f, 0.15f + 0.25f - 0.004f, 0.02f), new(8f, 0f, 0f) },
        { "box", Vector3.Zero, Vector3.Zero, "capsule", new(0.2f + 0.041f, 0.15f + 0.041f, 0f), new(90f, 25f, 0f) },
        { "sphere", Vector3.Zero, Vector3.Zero, "box", OnCorner(new(20f, 30f, 10f)), new(20f, 30f, 10f) },
    };

    /// <summary>Where a box turned by <paramref name="turn"/> stands for one corner to reach 3 mm into the sphere at the origin.</summary>
    static Vector3 OnCorner(Vector3 turn)
    {
        var q = Turn(turn.X, turn.Y, turn.Z);
        return -Vector3.Transform(Vector3.Normalize(Vector3.One) * 0.097f + new Vector3(0.2f, 0.15f, 0.1f), q);
    }

    [Theory]
    [MemberData(nameof(Shallow))]
    public void A_shallow_contact_is_the_one_the_library_finds_and_a_little_further_apart_there_is_none(
        string kindA, Vector3 posA, Vector3 turnA, string kindB, Vector3 posB, Vector3 turnB)
    {
        var a = Shape(kindA, posA, Turn(turnA.X, turnA.Y, turnA.Z));
        var b = Shape(kindB, posB, Turn(turnB.X, turnB.Y, turnB.Z));
        var world = PhysicsWorld.Current!;
        var lib = world.ContactOf(a, b, exact: false)!.Value;
        var ours = world.ContactOf(a, b, exact: true)!.Value;
        Assert.True(lib.touching && ours.touching, $"library {lib.touching}, exact {ours.touching}");
        Assert.InRange(ours.penetration, 0.001f, 0.02f);
        Assert.Equal(lib.penetration, ours.penetration, 0.0005f);
        Assert.True(Vector3.Dot(lib.normal, ours.normal) > 0.9995f, $"normals {lib.normal} and {ours.normal}");
        Assert.True(Vector3.Distance(lib.pointA, ours.pointA) < 0.003f, $"points on A {lib.pointA} and {ours.pointA}");
        Assert.True(Vector3.Distance(lib.pointB, ours.pointB) < 0.003f, $"points on B {lib.pointB} and {ours.pointB}");
        Assert.True(Vector3.Distance(ours.pointA - ours.pointB, ours.normal * ours.penetration) < 1e-5f);

        b.transform.position += ours.normal * (ours.penetration + 0.01f);
        Assert.False(world.ContactOf(a, b, exact: false)!.Value.touching);
        Assert.False(world.ContactOf(a, b, exact: true)!.Value.touching);
    }

    [Fact]
    public void Deep_contacts_stay_exact_and_cores_that_meet_are_left_to_the_library()
    {
        // two capsules crossed at right angles, their axes 6 cm apart where the radii add to 12 cm
        var a = Shape("capsule", Vector3.Zero, Quaternion.Identity);
        var b = Shape("capsule", new Vector3(0f, 0.1f, 0.06f), Turn(0f, 0f, 90f));
        var world = PhysicsWorld.Current!;
        var c = world.ContactOf(a, b, exact: true)!.Value;
        Assert.True(c.touching);
        Assert.Equal(0.06f, c.penetration, 1e-5f);
        Assert.True(Vector3.Distance(c.normal, Vector3.UnitZ) < 1e-5f, $"normal {c.normal}");
        Assert.True(Vector3.Distance(c.pointA, new Vector3(0f, 0.1f, 0.06f)) < 1e-5f, $"point on A {c.pointA}");

        // a sphere whose centre is inside a box: the library's search finds it
        var box = Shape("box", new Vector3(3f, 0f, 0f), Quaternion.Identity);
        var ball = Shape("sphere", new Vector3(3.15f, 0f, 0f), Quaternion.Identity);
        Assert.Null(world.ContactOf(box, ball, exact: true));
        Assert.True(world.ContactOf(box, ball, exact: false)!.Value.touching);
    }
}
