/*
 * Tracks enabled renderers in a list where each one stores its own index, so adding and removing
 * need no search.
 */
namespace Tumbleyard.Platform.Rendering;

/// <summary>The live renderers, kept in a flat list without holes.</summary>
internal static class RenderRegistry
{
    public static readonly List<Renderer> items = new(1024);

    public static void Add(Renderer r)
    {
        if (r.registryIndex >= 0) return;
        r.registryIndex = items.Count;
        items.Add(r);
    }

    public static void Remove(Renderer r)
    {
        int i = r.registryIndex;
        if (i < 0) return;
        int last = items.Count - 1;
        // The last item fills the gap, so order isn't kept: removing index 1 of 4 moves item 3 to
        // 1.
        if (i != last) { items[i] = items[last]; items[i].registryIndex = i; }
        items.RemoveAt(last);
        r.registryIndex = -1;
    }

    public static void Clear()
    {
        foreach (var r in items) r.registryIndex = -1;
        items.Clear();
    }
}
