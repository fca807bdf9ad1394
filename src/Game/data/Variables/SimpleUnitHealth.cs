/*
 * Keeps health in a FloatVariable, so units given the same asset share one health value. Start
 * writes StartingHP into it if ResetHP is set; later trigger contacts with a DamageDealer subtract
 * from it, with no floor at zero.
 */
using Platform;

namespace Variables
{
    /// <summary>A sample unit's health: optionally reset at the start, lowered by every touching damage dealer.</summary>
    public class SimpleUnitHealth : Component
    {
        public FloatVariable? HP;
        public bool ResetHP;
        public FloatReference StartingHP;

        public override void Start()
        {
            if (ResetHP) HP?.SetValue(StartingHP.Value);
        }

        public override void OnTriggerEnter(Collider other)
        {
            var dealer = other.GetComponent<DamageDealer>();
            if (dealer is not null) TakeDamage(dealer);
        }

        /// <summary>
        /// True only when damage was applied; UnitHealth relies on this to raise DamageEvent.
        /// </summary>
        protected bool TakeDamage(DamageDealer dealer)
        {
            if (HP is null) return false;
            HP.ApplyChange(-dealer.DamageAmount.Value);
            return true;
        }
    }
}
