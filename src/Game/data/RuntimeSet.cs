namespace Tumbleyard.Game.Data;

using Tumbleyard.Platform.Core;

/// <summary>An asset list of live objects of one kind, without duplicates, in order of first addition.</summary>
public abstract class RuntimeSet<T> : DataAsset where T : class
{
    public List<T> Items = new();

    /// <summary>Appends <paramref name="thing"/> unless it is already there.</summary>
    public void Add(T thing)
    {
        if (IndexOf(thing) < 0) Items.Add(thing);
    }

    /// <summary>Removes <paramref name="thing"/> if it is there.</summary>
    public void Remove(T thing)
    {
        int i = IndexOf(thing);
        if (i >= 0) Items.RemoveAt(i);
    }

    // By identity: engine objects that have been destroyed compare equal to each other.
    int IndexOf(T thing)
    {
        for (int i = 0; i < Items.Count; i++)
            if (ReferenceEquals(Items[i], thing)) return i;
        return -1;
    }
}
