namespace Tumbleyard.Game.Effects;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;

/// <summary>
/// On a floor: a fighter's foot touching it makes a footstep, a chest, hip or head landing on it raises dust with a thud
/// and a wooden knock. After one report it stays silent until some contact with another object ends.
/// </summary>
public class FootstepSound : Component
{
    public const string WoodImpact = "WoodImpact";
    /// <summary>A footstep's strength is the squared impulse divided by this.</summary>
    public const float FootstepDivisor = 10f;

    /// <summary>The named knocks run from 1 to this.</summary>
    public const int WoodImpacts = 3;
    // their names, made once rather than at every landing
    static readonly string[] woodImpactNames = Enumerable.Range(1, WoodImpacts).Select(i => WoodImpact + i).ToArray();

    bool once;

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
            AudioManager.instance?.Play(woodImpactNames[GameRandom.Range(1, WoodImpacts + 1) - 1]);
        }
    }

    public override void OnCollisionExit(Collision collision)
    {
        if (once && !ReferenceEquals(collision.transform.root, transform.root)) once = false;
    }
}
