namespace Sets
{
    /// <summary>The enabled <see cref="Thing"/>s.</summary>
    [AssetMenu("Tumbleyard/Sets/ThingRuntimeSet")]
    public class ThingRuntimeSet : RuntimeSet<Thing>
    {
    }
}
