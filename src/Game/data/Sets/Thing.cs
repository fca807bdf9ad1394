using Platform;

namespace Sets
{
    /// <summary>Belongs to its set while enabled.</summary>
    public class Thing : Component
    {
        public ThingRuntimeSet? RuntimeSet;

        public override void OnEnable() => RuntimeSet?.Add(this);
        public override void OnDisable() => RuntimeSet?.Remove(this);
    }
}
