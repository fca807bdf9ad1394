using Platform;

namespace Variables
{
    /// <summary>How much a touch of this object takes from a sample unit's health.</summary>
    public class DamageDealer : Component
    {
        public FloatReference DamageAmount;
    }
}
