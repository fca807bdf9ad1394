/*
 * Labels the object with its element's name when enabled, then lets each trigger contact decide
 * whether this object is destroyed.
 */
using Platform;
using Platform.UI;

namespace Elements
{
    /// <summary>Carries an element; removed by a touching object whose element defeats it.</summary>
    public class Elemental : Component
    {
        public AttackElement? Element;
        public Text? Label;

        public override void OnEnable()
        {
            if (Label is not null && Element is not null) Label.text = Element.name;
        }

        public override void OnTriggerEnter(Collider other)
        {
            var e = other.GetComponentInParent<Elemental>();
            // A collider under this same object can lead back here, hence the identity test.
            if (e is null || ReferenceEquals(e, this) || e.Element is null || Element is null) return;
            // Only this object's defeat is judged, by asset identity, not name.
            foreach (var beaten in e.Element.DefeatedElements)
                if (ReferenceEquals(beaten, Element)) { Destroy(sceneObject); return; }
        }
    }
}
