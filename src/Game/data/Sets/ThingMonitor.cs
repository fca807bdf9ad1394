/*
 * Writes a set's size into a label on enabling, then polls each frame and rewrites it only when
 * the size differs from previousCount.
 */
using Platform;
using Platform.UI;

namespace Sets
{
    /// <summary>Shows how many things a set holds, whenever the count changes.</summary>
    public class ThingMonitor : Component
    {
        public ThingRuntimeSet? Set;
        public Text? Text;
        /// <summary>
        /// No count equals -1, so an empty set assigned after enabling still gets shown.
        /// </summary>
        public int previousCount = -1;

        public override void OnEnable() => Show();
        public override void Update()
        {
            if (Set is not null && Set.Items.Count != previousCount) Show();
        }

        void Show()
        {
            if (Set is null) return;
            previousCount = Set.Items.Count;
            if (Text is not null) Text.text = "There are " + previousCount + " things.";
        }
    }
}
