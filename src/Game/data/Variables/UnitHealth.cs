using Platform;

namespace Variables
{
    /// <summary>A sample unit's health that also tells its callback lists of each hurt and of death.</summary>
    public class UnitHealth : SimpleUnitHealth
    {
        public CallbackList DamageEvent = new(), DeathEvent = new();

        public override void OnTriggerEnter(Collider other)
        {
            var dealer = other.GetComponent<DamageDealer>();
            if (dealer is not null && TakeDamage(dealer)) DamageEvent.Invoke();
            if (HP is not null && HP.Value <= 0f) DeathEvent.Invoke();
        }
    }
}
