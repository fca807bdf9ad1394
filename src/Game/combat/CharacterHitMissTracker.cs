namespace Tumbleyard.Game.Combat;

using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Effects;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Rendering;

/// <summary>
/// The player's tracker: watches <see cref="CharacterThinker.windUp"/> and <see cref="CharacterThinker.attack"/>. A strike
/// shows the striking limb's weapon trail (stopped smoothly after it); a wind-up plays the wind-up sounds, places the
/// glow on the limb and loops a charge sound from <see cref="HitMissTracker.windupclips"/> until it ends.
/// </summary>
public class CharacterHitMissTracker : HitMissTracker
{
    /// <summary>The weapon trail last shown.</summary>
    public WeaponTrail? prevXWT;

    /// <summary>Seconds the weapon trail takes to fade after a strike.</summary>
    public const float TrailStopTime = 0.1f;
    /// <summary>The charge loop: volume, pitch range, Doppler level and half-positional blend.</summary>
    public const float ChargeVolume = 0.3f, ChargeMinPitch = 0.8f, ChargeMaxPitch = 1f, ChargeDoppler = 0.1f, ChargeBlend = 0.5f;
    /// <summary>Linear roll-off this far out, so distance does not quieten it in practice.</summary>
    public const float ChargeMinDistance = 2000f, ChargeMaxDistance = 2010f;

    protected override bool StrikeFlag(CharacterThinker c) => c.attack;
    protected override bool WindFlag(CharacterThinker c) => c.windUp;

    protected override void OnStrikeFrame(CharacterThinker c, bool striking)
    {
        if (striking)
        {
            var s = c.currentAttack;
            var limb = s is null ? null : StrikingLimb(c, s);
            xWT = limb?.GetComponentInChildren<WeaponTrail>(true);
            if (xWT is null) return;
            if (prevXWT is not null && prevXWT != xWT && Alive(prevXWT)) prevXWT.StopSmoothly(TrailStopTime);
            xWT.Activate();
            prevXWT = xWT;
        }
        else if (prevXWT is not null && Alive(prevXWT)) prevXWT.StopSmoothly(TrailStopTime);
    }

    protected override void StartWindup(CharacterThinker c, AttackData s, Transform limb)
    {
        var fx = EffectsController.Instance;
        var at = limb.position;
        fx.PlayWindupSound(at, WindupMagnitude, limb.name);
        fx.PlayPlayerWindupSound(at, WindupMagnitude, limb.name);
        if (windUpTemplate is not null)
        {
            currentWindupAttack = PlaceEffect(windUpTemplate, at, limb, out var own);
            windUpParticle = own;
        }
        if (windupclips.Length == 0) return;
        float pitch = GameRandom.Range(ChargeMinPitch, ChargeMaxPitch);
        var src = OneShotAudio.PlayLoop(at, windupclips[GameRandom.Range(0, windupclips.Length)], ChargeVolume, pitch, fx.mixerGroup);
        AddCharge(src.sceneObject);
    }
}
