using Platform;

namespace tumbleyard;

/// <summary>
/// On a floor: a fighter's foot touching it makes a footstep, a chest, hip or head landing on it raises dust with a thud
/// and a wooden knock. After one report it stays silent until some contact with another object ends.
/// </summary>
public class FootstepSound : Component
{
    public const string WoodImpact = "WoodImpact";
    /// <summary>A footstep's strength is the squared impulse divided by this.</summary>
    public const float FootstepDivisor = 10f;

    bool once;
    /// <summary>The knocks "WoodImpact1" to "WoodImpact3", played by name; the names index this list.</summary>
    public AudioClip[] woodImpactClips = [];
    public float woodImpactVolume = 0.35f;

    public override void OnCollisionEnter(Collision collision)
    {
        var other = collision.collider.sceneObject;
        if (ReferenceEquals(collision.transform.root, transform.root) || once) return;
        once = true;
        var point = collision.contactCount > 0 ? collision.GetContact(0).point : collision.transform.position;
        string name = other.name;
        if (name.Contains("Foot", StringComparison.Ordinal))
            EffectsController.Instance.PlayFootStepSound(point, collision.impulse.LengthSquared() / FootstepDivisor, collision.collider.tag);
        if (name.Contains("chest", StringComparison.Ordinal) || name.Contains("hip", StringComparison.Ordinal) || name.Contains("head", StringComparison.Ordinal))
        {
            EffectsController.Instance.CreateSmokeEffect(point, collision.impulse.Length());
            PlayNamed(WoodImpact, GameRandom.Range(1, 4), point);
        }
    }

    /// <summary>"WoodImpact" and a number from 1 to 3: the clip of that number.</summary>
    void PlayNamed(string sound, int number, Vector3 point)
    {
        if ((uint)(number - 1) >= (uint)woodImpactClips.Length) return;
        OneShotAudio.Play(point, woodImpactClips[number - 1], woodImpactVolume, 1f, null);
    }

    public override void OnCollisionExit(Collision collision)
    {
        if (once && !ReferenceEquals(collision.transform.root, transform.root)) once = false;
    }
}
