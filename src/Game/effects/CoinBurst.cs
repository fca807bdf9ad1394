namespace Tumbleyard.Game.Effects;

using Tumbleyard.Game.Data;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;

/// <summary>A dropped coin: each time it is enabled it bursts out upwards and spinning, settles, and after a while switches itself off (back to its pool).</summary>
public class CoinBurst : Component
{
    /// <summary>Upward and sideways launch speeds, m/s, each drawn in its range.</summary>
    public RangedFloat upSpeed = new() { minValue = 2.5f, maxValue = 4.5f };
    public RangedFloat outSpeed = new() { minValue = 0.8f, maxValue = 2.2f };
    /// <summary>Spin, radians per second.</summary>
    public float spin = 15f;
    /// <summary>Seconds before the coin goes back; 0 or less keeps it out until something else returns it.</summary>
    public float lifetime = 3f;

    RigidBody? body;
    float age;

    public override void Awake() => body = GetComponent<RigidBody>();

    public override void OnEnable()
    {
        age = 0f;
        if (body is null) return;
        float angle = GameRandom.Range(0f, MathF.Tau);
        float outward = GameRandom.Range(outSpeed.minValue, outSpeed.maxValue);
        body.velocity = new Vector3(MathF.Cos(angle) * outward, GameRandom.Range(upSpeed.minValue, upSpeed.maxValue), MathF.Sin(angle) * outward);
        body.angularVelocity = GameRandom.OnUnitSphere * spin;
    }

    public override void Update()
    {
        age += Time.deltaTime;
        if (lifetime > 0f && age >= lifetime) sceneObject.SetActive(false);
    }
}
