namespace Tumbleyard.Game.Combat;

using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Effects;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Rendering;

/// <summary>
/// An enemy's tracker: watches <see cref="CharacterThinker.simplewind"/> and <see cref="CharacterThinker.simpleattack"/>.
/// A wind-up sounds at the chest, plays "EnemyAlert", places the glow on the striking limb and the alert marker a unit
/// over the chest; both end with the wind-up. It does not drive weapon trails.
/// </summary>
public class CharacterSimpleHitMissTracker : HitMissTracker
{
    /// <summary>The marker over the chest; the effects controller's alert when unset.</summary>
    public Template? windUpAlertTemplate;
    public ParticleSystem? windUpAlertParticle;
    public SceneObject? currentWindupAlert;

    public const string AlertSound = "EnemyAlert";
    /// <summary>Height of the alert marker over the chest.</summary>
    public const float AlertHeight = 1f;

    public override void Start() => windUpAlertTemplate ??= EffectsController.Instance.alertTemplate;

    protected override bool StrikeFlag(CharacterThinker c) => c.simpleattack;
    protected override bool WindFlag(CharacterThinker c) => c.simplewind;

    protected override void OnSwingFrame(Transform? limb) => xWT = limb?.GetComponentInChildren<WeaponTrail>(false);

    protected override void PrepareWindup(Transform limb, Transform chest)
    {
        if (windUpTemplate is not null) PrepareEffect(windUpTemplate, limb);
        if (windUpAlertTemplate is not null) PrepareEffect(windUpAlertTemplate, chest);
    }

    protected override void StartWindup(CharacterThinker c, AttackData s, Transform limb)
    {
        var chest = Limb(c, s.chestPart) ?? limb;
        EffectsController.Instance.PlayWindupSound(chest.position, WindupMagnitude, limb.name);
        AudioManager.instance?.Play(AlertSound);
        if (windUpTemplate is not null)
        {
            currentWindupAttack = PlaceEffect(windUpTemplate, limb.position, limb, out var own);
            windUpParticle = own;
        }
        if (windUpAlertTemplate is not null)
        {
            // one marker per enemy, shown again at each wind-up
            currentWindupAlert = PlaceEffect(windUpAlertTemplate, chest.position + Vector3.UnitY * AlertHeight, chest, out var own);
            windUpAlertParticle = own;
        }
    }
}
