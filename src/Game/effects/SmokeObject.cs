namespace Tumbleyard.Game.Effects;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;

/// <summary>A smoke puff: drifts up and slows, grows for the first part of its life, then shrinks and goes; touching the ground ends it early.</summary>
public class SmokeObject : Component
{
    protected float currentScale;
    protected float counter;
    public float maxLife = 2f;
    /// <summary>Share of the life spent growing.</summary>
    public float growthCutoff = 0.4f;
    public float lerpSpeed = 3f;
    public float maxScale = 0.25f;
    public float startScale = 0.02f;
    public float upwardGravity = 2f;
    public float dampening = 2f;
    protected Vector3 velocity;
    public bool deathOnGroundCollision = true;
    static int groundMask;

    public float CurrentScale => currentScale;
    public float Age => counter;
    public Vector3 Velocity => velocity;

    public override void Awake() => transform.localScale = new Vector3(startScale);

    /// <summary>Starts the puff moving at <paramref name="v"/>, its life drawn from 0.9 to 1.15 of <see cref="maxLife"/>.</summary>
    public void Setup(Vector3 v)
    {
        velocity = v;
        maxLife *= 0.9f + 0.25f * GameRandom.Value;
        currentScale = startScale;
        transform.localScale = new Vector3(startScale);
    }

    public override void Update() => Step(Time.deltaTime);

    /// <summary>One frame of <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        velocity *= 1f - dt * dampening;
        velocity.Y += upwardGravity * dt;
        transform.Translate(velocity * dt, Space.Self);
        counter += dt;
        if (deathOnGroundCollision)
        {
            float r = Math.Clamp(currentScale - 0.06f, 0.01f, 100f);
            if (groundMask == 0) groundMask = LayerMask.GetMask("Ground");
            if (Physics.CheckSphere(transform.position, r, groundMask)) { Destroy(sceneObject); return; }
        }
        if (counter < maxLife * growthCutoff) currentScale = Blend(currentScale, maxScale, dt * lerpSpeed);
        else if (counter >= maxLife) { Destroy(sceneObject); return; }
        else currentScale = Blend(currentScale, 0f, dt * lerpSpeed * 1.1f);
        transform.localScale = new Vector3(currentScale);
    }

    static float Blend(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
