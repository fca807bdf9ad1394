/*
 * Turns a game event's point, strength and tag into one audible clip. The public methods only
 * settle the clip array, pick rule, volume factor and pitch spread, then hand over to the shared
 * Play, which filters weak hits, picks a clip and passes it to OneShotAudio. Clip arrays belong to
 * the controller that was called, while volume, velocity range, pitch and mixer group come from
 * the registered Instance. Slow motion changes that Instance's pitch, so sounds started meanwhile
 * come out lower.
 */
namespace Tumbleyard.Game.Effects;

using Tumbleyard.Platform.Audio;
using Tumbleyard.Platform.Core;

/// <summary>The one-shot sound family: each member picks from its own clips by its own rule, volume factor and pitch.</summary>
public partial class EffectsController
{
    /// <summary>Random pitch spreads of the members: ± this around <see cref="pitch"/>.</summary>
    public const float NarrowPitch = 0.1f, WidePitch = 0.3f;
    public const string WeaponMark = "Wep";

    /// <summary>
    /// The match is ordinal, so case counts: "Wep1" is a weapon, "wep1" is not, and a null tag
    /// counts as no weapon.
    /// </summary>
    static bool IsWeapon(string? tag) => tag is not null && tag.Contains(WeaponMark, StringComparison.Ordinal);

    public void PlayImpactSound(Vector3 collisionPoint, float relativeVolocityMagnitude, string? tag)
    {
        bool wep = IsWeapon(tag);
        // Only hits without a weapon tag map strength to a clip, so the order of clips, weakest
        // first, matters while that of weaponclips does not.
        Play(collisionPoint, relativeVolocityMagnitude, wep ? weaponclips : clips, wep ? ClipRule.Random : ClipRule.ByStrength, 1f, NarrowPitch, nameof(PlayImpactSound));
    }

    public void PlayGruntSound(Vector3 collisionPoint, float relativeVolocityMagnitude, string? tag)
        => Play(collisionPoint, relativeVolocityMagnitude, gruntClips, ClipRule.Random, 1f, WidePitch, nameof(PlayGruntSound));

    /// <summary>
    /// Draws from the same clips as grunts; its own member name gives it a separate entry in the
    /// empty-array log.
    /// </summary>
    public void PlayDeathSound(Vector3 collisionPoint, float relativeVolocityMagnitude, string? tag)
        => Play(collisionPoint, relativeVolocityMagnitude, gruntClips, ClipRule.Random, 1f, WidePitch, nameof(PlayDeathSound));

    public void PlayBreakSound(Vector3 collisionPoint, float relativeVolocityMagnitude, string? tag)
        => Play(collisionPoint, relativeVolocityMagnitude, crunchClips, ClipRule.ByStrength, 1f, WidePitch, nameof(PlayBreakSound));

    public void PlayBloodSpurtSound(Vector3 collisionPoint, float relativeVolocityMagnitude, string? tag)
        => Play(collisionPoint, relativeVolocityMagnitude, pcshshClips, ClipRule.ByStrength, 1f, WidePitch, nameof(PlayBloodSpurtSound));

    /// <summary>
    /// FootstepSound passes squared impulse / 10 as strength: with the default minimum of 1, an
    /// impulse of 5 gives 2.5 and sounds, while 3 gives 0.9 and stays silent.
    /// </summary>
    public void PlayFootStepSound(Vector3 collisionPoint, float relativeVolocityMagnitude, string? tag)
        => Play(collisionPoint, relativeVolocityMagnitude, groundFootStepClips, ClipRule.ByStrength, 0.5f, WidePitch, nameof(PlayFootStepSound));

    public void PlayWooshSound(Vector3 collisionPoint, float relativeVolocityMagnitude, string? tag)
    {
        bool wep = IsWeapon(tag);
        Play(collisionPoint, relativeVolocityMagnitude, wep ? weaponWooshclips : wooshclips, ClipRule.Random, 2f, 0f, nameof(PlayWooshSound));
    }

    public void PlayWindupSound(Vector3 collisionPoint, float relativeVolocityMagnitude, string? tag)
        => Play(collisionPoint, relativeVolocityMagnitude, windupclips, ClipRule.Random, 2f, NarrowPitch, nameof(PlayWindupSound));

    public void PlayPlayerWindupSound(Vector3 collisionPoint, float relativeVolocityMagnitude, string? tag)
    {
        bool wep = IsWeapon(tag);
        // At full strength and default tuning the weapon windup plays at 0.3 × 2 = 0.6, the bare
        // one at 0.3 × 0.1 = 0.03.
        Play(collisionPoint, relativeVolocityMagnitude, wep ? playerWeaponWindupclips : playerWindupclips, ClipRule.Random, wep ? 2f : 0.1f, NarrowPitch, nameof(PlayPlayerWindupSound));
    }

    public void PlayEnemyWindupAlertSound(Vector3 collisionPoint, float relativeVolocityMagnitude, string? tag)
        => Play(collisionPoint, relativeVolocityMagnitude, enemyWindupAlertclips, ClipRule.Random, 0.3f, NarrowPitch, nameof(PlayEnemyWindupAlertSound));

    public void PlayYellSound(Vector3 collisionPoint, float relativeVolocityMagnitude, string? tag)
        => Play(collisionPoint, relativeVolocityMagnitude, playerYellClips, ClipRule.Random, 0.3f, 0f, nameof(PlayYellSound));

    /// <summary>The landing sound of <see cref="CreateSmokeEffect"/>: no strength threshold, exact pitch.</summary>
    void PlayLandingSound(Vector3 point, float magnitude)
        => Play(point, magnitude, groundImpactClips, ClipRule.Random, 1f, 0f, nameof(CreateSmokeEffect), threshold: false);

    // members whose clip array was found empty, so the log says so once each
    readonly HashSet<string> emptyReported = new(StringComparer.Ordinal);

    /// <summary>
    /// The shared procedure; <paramref name="pitchSpread"/> 0 plays at exactly <see cref="pitch"/>. Returns the source
    /// played, or none. The registered instance's tuning holds, so a second copy sounds like the first.
    /// </summary>
    AudioSource? Play(Vector3 point, float magnitude, AudioClip[] list, ClipRule rule, float volumeFactor, float pitchSpread, string member, bool threshold = true)
    {
        var tuning = Instance;
        if (threshold && magnitude <= tuning.minVelocity) return null;
        // Without the threshold a magnitude below the minimum still plays, its share clamped to 0.
        float c = OneShotAudio.Share(magnitude, tuning.minVelocity, tuning.maxVelocity);
        // By strength, magnitude 5.5 in the range 1..10 has share 0.5, and with 4 clips floor(0.5
        // × 0.999 × 4) = 1.
        int i = OneShotAudio.Pick(rule, c, list.Length);
        // The unsigned cast makes a negative index huge, so one test covers both ends and an empty
        // array.
        if ((uint)i >= (uint)list.Length)
        {
            if (emptyReported.Add(member)) Log.Error($"EffectsController.{member}: no clip to play (clipIndex {i}  clips.Length {list.Length})");
            return null;
        }
        // The factor applies after interpolation, so the result may exceed maxVolume.
        float volume = (tuning.minVolume + c * (tuning.maxVolume - tuning.minVolume)) * volumeFactor;
        // At the slowed pitch of 0.8, WidePitch gives 0.5 to 1.1; a zero spread draws no random
        // number.
        float p = pitchSpread > 0f ? GameRandom.Range(tuning.pitch - pitchSpread, tuning.pitch + pitchSpread) : tuning.pitch;
        return OneShotAudio.Play(point, list[i], volume, p, tuning.mixerGroup);
    }
}
