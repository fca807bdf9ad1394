/*
 * Spawns smoke and blood copies and plays one-shot sounds, using tuning held in the asset. The
 * public sound methods each hand their own clip list to the private Play, where one strength share
 * picks both clip and volume. CreateSmokePuffs reads its template through Instance and logs an
 * error without one, while the blood and sound methods read the fields of the object they are
 * called on.
 */
namespace Tumbleyard.Game.Effects;

using Tumbleyard.Game.Data;
using Tumbleyard.Platform.Audio;
using Tumbleyard.Platform.Core;

/// <summary>
/// A data-asset form of part of the effects controller: smoke puffs, blood and four impact-type sounds, its tuning held
/// in the asset. Its sounds play at exactly its pitch; each impact, break and blood sound logs the clip it chose.
/// </summary>
[AuthoringMenu("Tumbleyard/EffectControllerAsset")]
public class EffectControllerAsset : SingletonAsset<EffectControllerAsset>
{
    public Template? smokePuff, bloodTemplate;
    public AudioClip[] clips = [], pcshshClips = [], wooshclips = [], crunchClips = [], pickupClip = [];
    public float minVolume = 0.2f, maxVolume = 0.3f;
    public float minVelocity = 1f, maxVelocity = 10f;
    public float lastImpactTime = 0.5f, minImpactDelay = 0.15f;
    public float pitch = 1f;
    public AudioMixerGroup? mixerGroup;
    public Transform? camTransform;
    public float shakeAmount = 0.7f, Magnitude = 2f, Roughness = 10f, FadeOutTime = 5f;

    public void CreateSmokePuffs(int count, Vector3 position, float force, Vector3 baseVelocity, float startOffset)
    {
        var self = Instance;
        if (self is null) { Log.Error(EffectsController.NoInstanceLine); return; }
        if (count <= 0 || self.smokePuff is null) return;
        // Drawn once per call, so the whole ring is turned by a random angle while its puffs stay
        // evenly spaced.
        float a0 = GameRandom.Value * 3f;
        for (int i = 0; i < count; i++)
        {
            float v = GameRandom.Value;
            // The cast keeps the division fractional: with a count of 4 the puffs sit a quarter
            // turn apart.
            float angle = a0 + (float)i / count * MathF.Tau;
            // Even and odd puffs get different radii, which roughens the ring: with force 10 and v
            // at 0.5, even ones get 9 and odd ones about 9.4.
            float radius = i % 2 == 0 ? force * (0.8f + 0.2f * v) : force * 0.99f * (0.9f + 0.1f * v);
            var (x, y) = EffectsController.PointOnCircle(angle, radius);
            // The same x and y serve as offset here and as launch vector below, so startOffset 0
            // starts every puff at the centre.
            var so = EngineObject.Instantiate(self.smokePuff, position + new Vector3(x * startOffset, 0f, y * startOffset), Quaternion.Identity);
            var smoke = so.GetComponent<SmokeObject>();
            if (smoke is null) continue;
            smoke.deathOnGroundCollision = false;
            var u = GameRandom.OnUnitSphere * 0.2f;
            // Flipping a downward nudge keeps the added vertical part from pointing into the
            // ground.
            if (u.Y < 0f) u = -u;
            smoke.Setup(new Vector3(x, 0f, y) + u);
        }
    }

    public void CreateBloodEffect(Vector3 position)
    {
        if (bloodTemplate is not null) EngineObject.Instantiate(bloodTemplate, position, Quaternion.Identity);
    }

    public void PlayImpactSound(Vector3 collisionPoint, float relativeVolocityMagnitude, string? tag) => Play(collisionPoint, relativeVolocityMagnitude, clips, true);
    public void PlayBreakSound(Vector3 collisionPoint, float relativeVolocityMagnitude, string? tag) => Play(collisionPoint, relativeVolocityMagnitude, crunchClips, true);
    public void PlayBloodSpurtSound(Vector3 collisionPoint, float relativeVolocityMagnitude, string? tag) => Play(collisionPoint, relativeVolocityMagnitude, pcshshClips, true);
    public void PlayWooshSound(Vector3 collisionPoint, float relativeVolocityMagnitude, string? tag) => Play(collisionPoint, relativeVolocityMagnitude, wooshclips, false);

    void Play(Vector3 point, float magnitude, AudioClip[] list, bool logChoice)
    {
        // A hit at exactly minVelocity is silent too.
        if (magnitude <= minVelocity) return;
        float c = OneShotAudio.Share(magnitude, minVelocity, maxVelocity);
        int i = OneShotAudio.ByStrength(c, list.Length);
        string line = "clipIndex " + i + "  clips.Length " + list.Length;
        // The unsigned comparison rejects a negative index as well as one past the end, so an
        // empty list logs an error instead of throwing.
        if ((uint)i >= (uint)list.Length) { Log.Error(line); return; }
        if (logChoice) Log.Debug(line);
        // With the default volumes, a share of 0.5 plays at 0.25.
        OneShotAudio.Play(point, list[i], minVolume + c * (maxVolume - minVolume), pitch, mixerGroup);
    }
}
