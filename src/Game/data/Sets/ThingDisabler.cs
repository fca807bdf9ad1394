using Platform;

namespace Sets
{
    /// <summary>Switches off the things of a set: all of them, or one drawn at random.</summary>
    public class ThingDisabler : Component
    {
        public ThingRuntimeSet? Set;

        /// <summary>Deactivates every member, last first (each leaves the set as it goes).</summary>
        public void DisableAll()
        {
            if (Set is null) return;
            for (int i = Set.Items.Count - 1; i >= 0; i--)
                if (i < Set.Items.Count) Set.Items[i].sceneObject.SetActive(false);
        }

        public void DisableRandom()
        {
            if (Set is null || Set.Items.Count == 0) return;
            Set.Items[GameRandom.Range(0, Set.Items.Count)].sceneObject.SetActive(false);
        }
    }
}
