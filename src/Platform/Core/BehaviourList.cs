/*
 * Holds the components that want one callback and stores each one's position in an index field on
 * the component itself, so adding can check membership and removing can find the place without a
 * search. Engine.Run raises iterating around its loop, which keeps positions still until the count
 * is back to zero and CompactIfIdle closes the holes.
 */
namespace Tumbleyard.Platform.Core;

/// <summary>A list of components wanting one callback; removal leaves a hole until the list is idle.</summary>
internal sealed class BehaviourList(CallbackMask kind)
{
    public readonly List<Component?> items = new();
    public int iterating;
    bool holes;

    ref int Slot(Component c)
    {
        switch (kind)
        {
            case CallbackMask.FixedUpdate: return ref c.fixedIndex;
            case CallbackMask.Update: return ref c.updateIndex;
            default: return ref c.lateIndex;
        }
    }

    public void Add(Component c)
    {
        if ((c.mask & kind) == 0) return;
        ref int slot = ref Slot(c);
        if (slot >= 0) return;
        slot = items.Count;
        items.Add(c);
    }

    public void Remove(Component c)
    {
        if ((c.mask & kind) == 0) return;
        ref int slot = ref Slot(c);
        if (slot < 0) return;
        items[slot] = null;
        slot = -1;
        holes = true;
        CompactIfIdle();
    }

    public void CompactIfIdle()
    {
        if (!holes || iterating > 0) return;
        // Order is kept: from [A, null, C], C moves to position 1 and its stored index drops from
        // 2 to 1.
        int w = 0;
        for (int r = 0; r < items.Count; r++)
        {
            var c = items[r];
            if (c is null) continue;
            items[w] = c;
            Slot(c) = w;
            w++;
        }
        items.RemoveRange(w, items.Count - w);
        holes = false;
    }

    public void Clear()
    {
        foreach (var c in items) if (c is not null) Slot(c) = -1;
        items.Clear();
        holes = false;
    }
}
