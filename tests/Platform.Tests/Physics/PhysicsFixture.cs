namespace Tumbleyard.Platform.Tests.Physics;

using System.Numerics;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;

/// <summary>Base of the physics tests: a fresh engine per test, and helpers to build small worlds and step them.</summary>
public abstract class PhysicsTest : IDisposable
{
    protected PhysicsTest()
    {
        Engine.Reset();
        Log.Echo = false;
        Log.Clear();
    }

    public void Dispose() => Engine.Reset();

    /// <summary>Runs 1/60 s frames until at least <paramref name="steps"/> more fixed steps have run.</summary>
    protected static void Steps(int steps)
    {
        int target = Time.fixedStepCount + steps;
        while (Time.fixedStepCount < target) Engine.Frame(1f / 60f);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds after a fixed step, or the step budget runs out.</summary>
    protected static bool StepUntil(Func<bool> condition, int maxSteps)
    {
        int target = Time.fixedStepCount + maxSteps;
        while (Time.fixedStepCount < target)
        {
            Engine.Frame(1f / 60f);
            if (condition()) return true;
        }
        return false;
    }

    protected static RigidBody Box(Vector3 pos, Vector3 size, float mass = 1f, string name = "Box", bool gravity = true)
    {
        var so = new SceneObject(name);
        so.transform.position = pos;
        so.AddComponent(new BoxCollider { size = size });
        var rb = so.AddComponent(new RigidBody { mass = mass, useGravity = gravity, angularDrag = 0f });
        return rb;
    }

    protected static RigidBody Sphere(Vector3 pos, float radius, float mass = 1f, string name = "Sphere", bool gravity = true)
    {
        var so = new SceneObject(name);
        so.transform.position = pos;
        so.AddComponent(new SphereCollider { radius = radius });
        return so.AddComponent(new RigidBody { mass = mass, useGravity = gravity, angularDrag = 0f });
    }

    /// <summary>A static floor whose top face is at y = 0, on the "Ground" layer.</summary>
    protected static BoxCollider Ground(float bounciness = 0f)
    {
        var so = new SceneObject("Ground") { layer = 8 };
        so.transform.position = new Vector3(0f, -0.5f, 0f);
        return so.AddComponent(new BoxCollider
        {
            size = new Vector3(40f, 1f, 40f),
            material = new PhysicsMaterial { bounciness = bounciness },
        });
    }
}

/// <summary>Writes down what the physics callbacks delivered (copies, since collision objects are reused).</summary>
public sealed class ContactLog : Component
{
    public readonly record struct Hit(string other, Vector3 relativeVelocity, Vector3 impulse, int contacts, Vector3 normal, Vector3 point, float time);

    public readonly List<Hit> enters = new();
    public readonly List<Hit> exits = new();
    public readonly List<string> triggerEnters = new();
    public readonly List<string> triggerExits = new();
    public readonly List<float> breaks = new();

    static Hit Copy(Collision c) => new(c.collider.name, c.relativeVelocity, c.impulse, c.contactCount,
        c.contactCount > 0 ? c.GetContact(0).normal : Vector3.Zero, c.contactCount > 0 ? c.GetContact(0).point : Vector3.Zero, Time.fixedTime);

    public override void OnCollisionEnter(Collision collision) => enters.Add(Copy(collision));
    public override void OnCollisionExit(Collision collision) => exits.Add(Copy(collision));
    public override void OnTriggerEnter(Collider other) => triggerEnters.Add(other.name);
    public override void OnTriggerExit(Collider other) => triggerExits.Add(other.name);
    public override void OnJointBreak(float breakForce) => breaks.Add(breakForce);
}
