/*
 * Holds the friction and bounce values a collider hands to the simulation, and merges two
 * surfaces' values into one.
 */
namespace Tumbleyard.Platform.Physics;

/// <summary>Surface properties of a collider.</summary>
public sealed class PhysicsMaterial
{
    public string name = "";
    public float dynamicFriction = 0.6f;
    public float staticFriction = 0.6f;
    public float bounciness;
    public PhysicsMaterialCombine frictionCombine = PhysicsMaterialCombine.Average;
    public PhysicsMaterialCombine bounceCombine = PhysicsMaterialCombine.Average;

    public PhysicsMaterial() { }
    public PhysicsMaterial(string name) => this.name = name;

    internal static readonly PhysicsMaterial Default = new("Default");

    internal static float Combine(float a, float b, PhysicsMaterialCombine ma, PhysicsMaterialCombine mb)
    {
        // The higher enum value wins, whichever side it comes from, so the declaration order is a
        // priority: Average against Multiply multiplies, and 0.6 with 0.5 gives 0.3, not 0.55.
        var mode = (PhysicsMaterialCombine)Math.Max((int)ma, (int)mb);
        return mode switch
        {
            PhysicsMaterialCombine.Minimum => MathF.Min(a, b),
            PhysicsMaterialCombine.Multiply => a * b,
            PhysicsMaterialCombine.Maximum => MathF.Max(a, b),
            _ => (a + b) * 0.5f,
        };
    }
}
