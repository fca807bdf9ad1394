namespace Tumbleyard.Platform.Physics;

using System.Runtime.CompilerServices;
using Jitter2.Collision;

/// <summary>
/// The broad phase keeps a pair of shapes from when their boxes (grown by a margin and their speed) first overlap, and
/// drops it only when a sweep finds the grown boxes apart; the library sweeps one slot in 128 of its pair table a step,
/// so in a moving crowd most kept pairs are long stale (14,700 kept against 8,000 live in the horde; 10,000 kept with four sweeps a step) and every step's
/// narrow phase walks them. The world sweeps more of the table each step: a stale pair can make no contact (its boxes
/// are apart until one of them is placed again, which gathers its pairs anew), so no contact changes, only the walk.
/// </summary>
internal sealed partial class PhysicsWorld
{
    /// <summary>Sweeps of the pair table a step, the library's own included: the whole table is swept every 128 / this steps.</summary>
    const int PairSweepsPerStep = 4;

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "PruneInvalidPairs")]
    static extern void PruneInvalidPairs(DynamicTree tree);

    /// <summary>Before the narrow phase (the library's own sweep runs with the broad phase, at the step's end).</summary>
    void SweepPairs()
    {
        var tree = world.DynamicTree;
        for (int i = 1; i < PairSweepsPerStep; i++) PruneInvalidPairs(tree);
    }
}
