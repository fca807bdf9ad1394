namespace Tumbleyard.Platform.Physics;

using Jitter2.Dynamics;

// Room for a round's contacts made with its load.
internal sealed partial class PhysicsWorld
{
    /// <summary>
    /// Makes room for <paramref name="pairs"/> contacts at once: pooled pairs, each with the data a contact between two
    /// fighters is solved with, and the lists and look-ups that hold the live ones and the ones found in a step. A crowd's
    /// first touches in a round then take what is there instead of growing the stores in the middle of the fight. Stores
    /// already as large are left as they are; what a pair holds is set afresh each time it is taken, so nothing that
    /// happens depends on whether it was made here or in play.
    /// </summary>
    internal void ReadyContacts(int pairs)
    {
        for (int n = livePairs.Count + pairPool.Count; n < pairs; n++)
            pairPool.Push(new ContactPair { crossData = GC.AllocateArray<ContactData>(1, pinned: true) });
        livePairs.EnsureCapacity(pairs);
        began.EnsureCapacity(pairs);
        ended.EnsureCapacity(pairs);
        crossPairs.EnsureCapacity(pairs);
        pairOfArbiter.EnsureCapacity(pairs);
        pairOfKey.EnsureCapacity(pairs);
        lock (crossLock)
            if (crossFound.Length < pairs) Array.Resize(ref crossFound, pairs);
        if (foundOrder.Length < crossFound.Length) foundOrder = new FoundKey[crossFound.Length];
        if (foundPairs.Length < crossFound.Length) foundPairs = new ContactPair?[crossFound.Length];
        triggersNow.EnsureCapacity(pairs);
        triggersBefore.EnsureCapacity(pairs);
        triggerEnter.EnsureCapacity(pairs);
        triggerExit.EnsureCapacity(pairs);
        pushedBodies.EnsureCapacity(bodies.Count + parkedBodies.Count);
        ReadyLibraryContacts(pairs);
    }
}
