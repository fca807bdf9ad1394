namespace Tumbleyard.Game.Effects;

using Tumbleyard.Platform.Audio;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;

/// <summary>Makes its object clank when it hits something: one of its own clips by impact speed, at most one every <see cref="minImpactDelay"/> seconds.</summary>
public class CollisionImpactSounds : Component
{
    /// <summary>Weakest first.</summary>
    public AudioClip[] clips = [];
    public float minVolume = 0.2f, maxVolume = 0.3f;
    public float minVelocity = 1f, maxVelocity = 10f;
    protected float lastImpactTime = 0.5f;
    public float minImpactDelay = 0.15f;
    public float pitch = 1f;

    public override void Start() => lastImpactTime = Time.time;

    public override void OnCollisionEnter(Collision collision)
        => Impact(collision.contactCount > 0 ? collision.GetContact(0).point : transform.position, collision.relativeVelocity.Length(), collision.collider.tag);

    /// <summary>The reaction to a starting contact at <paramref name="speed"/>: a sound unless one played too recently.</summary>
    public virtual void Impact(Vector3 point, float speed, string? tag)
    {
        if (!enabled || Time.time - lastImpactTime <= minImpactDelay) return;
        PlayImpactSound(point, speed, tag);
        lastImpactTime = Time.time;
    }

    /// <summary>One sound at this object's own position, chosen by <paramref name="relativeVolocityMagnitude"/>; returns it, or none.</summary>
    public AudioSource? PlayImpactSound(Vector3 collisionPoint, float relativeVolocityMagnitude, string? tag)
    {
        if (relativeVolocityMagnitude <= minVelocity) return null;
        float c = OneShotAudio.Share(relativeVolocityMagnitude, minVelocity, maxVelocity);
        int i = OneShotAudio.ByStrength(c, clips.Length);
        if ((uint)i >= (uint)clips.Length)
        {
            Log.Error("clipIndex " + i + "  clips.Length " + clips.Length);
            return null;
        }
        return OneShotAudio.Play(transform.position, clips[i], minVolume + c * (maxVolume - minVolume), pitch, null);
    }
}
