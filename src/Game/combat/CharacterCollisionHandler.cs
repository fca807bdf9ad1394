using Platform;

namespace tumbleyard;

/// <summary>
/// A simpler contact reaction for a body part: pushes back at once, with an impact sound, a shake and a floating
/// number, without touching health or the thinker's damage list.
/// </summary>
public class CharacterCollisionHandler : Component
{
    public const float ReactThreshold = 5f;

    public bool checkCollision;
    public bool isAttackItem;
    /// <summary>The component reacts only while this is set.</summary>
    public bool checkDamage;
    bool once;
    public Color damageIndicationColor = Color.white;
    public CharacterThinker? myBrain;
    /// <summary>The body that receives the push-back.</summary>
    public RigidBody? Rb;

    public override void Start() => myBrain = transform.root.GetComponent<CharacterThinker>();

    public override void OnCollisionEnter(Collision collision)
    {
        var other = collision.rigidbody;
        if (other is null || ReferenceEquals(other.transform.root, transform.root) || once || !checkDamage) return;
        if (collision.contactCount == 0) return;
        float impulse = collision.relativeVelocity.Length() * other.mass;
        DamageCheck(collision.GetContact(0), collision.collider, impulse);
        once = true;
    }

    void DamageCheck(ContactPoint p, Collider otherCollider, float impulse)
    {
        Rb?.AddForce(p.normal * impulse, ForceMode.Impulse);
        if (impulse <= ReactThreshold) return;
        var fx = EffectsController.Instance;
        fx.PlayImpactSound(p.point, impulse, otherCollider.tag);
        fx.Shake(impulse, 0.1f);
        FloatingTextController.CreateFloatingText("-" + MathF.Round(impulse).ToString(System.Globalization.CultureInfo.InvariantCulture), p.point, damageIndicationColor);
        p.thisCollider?.attachedRigidbody?.AddForce((p.normal + Vector3.UnitY) * impulse * 2f, ForceMode.VelocityChange);
    }

    public override void OnCollisionExit(Collision collision)
    {
        if (once && !ReferenceEquals(collision.transform.root, transform.root)) once = false;
    }
}
