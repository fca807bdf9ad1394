namespace Tumbleyard.Platform.Physics;

using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

// Room in the library's own stores made with the load. A young world's step otherwise grows them as its first touches,
// groups and wakings come: its pools of contact records and of groups, the lists it sorts its contacts and joints into,
// and the free list of its tree. None of them holds anything that decides what happens: a pooled record or group is set
// afresh when taken, and a list's or set's order does not depend on its room.
internal sealed partial class PhysicsWorld
{
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    static extern ref Stack<Island> GroupPoolOf(World world);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    static extern ref Stack<Arbiter> ContactRecordPoolOf(World world);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "freeNodes")]
    static extern ref Stack<int> FreeNodesOf(DynamicTree tree);

    // The lists the step sorts into are of the library's own private entry types, so they are reached by name, once a load.
    static readonly FieldInfo? sortedContacts = LibraryList("sortedContacts"), sortedConstraints = LibraryList("sortedConstraints"),
        sortedSmallConstraints = LibraryList("sortedSmallConstraints"), groupRanges = LibraryList("islandRanges");

    static FieldInfo? LibraryList(string name) => typeof(World).GetField(name, BindingFlags.Instance | BindingFlags.NonPublic);

    static void Reserve(FieldInfo? list, World world, int room)
    {
        if (list?.GetValue(world) is not { } l || l.GetType().GetProperty("Capacity") is not { } capacity) return;
        if ((int)capacity.GetValue(l)! < room) capacity.SetValue(l, room);
    }

    /// <summary>
    /// Gives the library's stores room for every body of the world and for all its joints, the most its step can need: the
    /// bodies made ahead are in the world already (still, each in a group of its own), so a load counts them too. Groups
    /// themselves are not made here: the library keeps one per body from the body's making and pools those that merge.
    /// </summary>
    void ReadyGroups()
    {
        var data = world.RawData;
        int bodies = world.RigidBodies.Count;
        GroupPoolOf(world).EnsureCapacity(bodies);
        Reserve(groupRanges, world, bodies);
        Reserve(sortedConstraints, world, data.Constraints.Length);
        Reserve(sortedSmallConstraints, world, data.SmallConstraints.Length);
        // a body switched off frees its shapes' tree nodes, two for each
        FreeNodesOf(world.DynamicTree).EnsureCapacity(2 * bodies);
    }

    /// <summary>Pooled contact records and room to sort <paramref name="pairs"/> touching at once.</summary>
    void ReadyLibraryContacts(int pairs)
    {
        var pool = ContactRecordPoolOf(world);
        for (int n = pool.Count + world.RawData.Contacts.Length; n < pairs; n++) pool.Push(new Arbiter());
        Reserve(sortedContacts, world, pairs);
    }
}
