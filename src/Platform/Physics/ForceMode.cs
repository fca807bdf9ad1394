namespace Tumbleyard.Platform.Physics;

/// <summary>How a push given to <see cref="RigidBody.AddForce(Vector3, ForceMode)"/> changes the velocity.</summary>
public enum ForceMode
{
    /// <summary>A force held for one step: Δv = F·dt/m, shared by the step's substeps (a torque's turn lands at once).</summary>
    Force = 0,
    /// <summary>An acceleration held for one step: Δv = a·dt.</summary>
    Acceleration = 5,
    /// <summary>An impulse: Δv = J/m, shared by the substeps like a force (a per-step push is a force times the step).</summary>
    Impulse = 1,
    /// <summary>A change of velocity, whatever the mass, landing at once as one blow.</summary>
    VelocityChange = 2,
}
