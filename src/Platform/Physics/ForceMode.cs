namespace Platform;

/// <summary>How a push given to <see cref="RigidBody.AddForce(Vector3, ForceMode)"/> changes the velocity.</summary>
public enum ForceMode
{
    /// <summary>A force held for one step: Δv = F·dt/m.</summary>
    Force = 0,
    /// <summary>An acceleration held for one step: Δv = a·dt.</summary>
    Acceleration = 5,
    /// <summary>An impulse: Δv = J/m.</summary>
    Impulse = 1,
    /// <summary>A change of velocity, whatever the mass.</summary>
    VelocityChange = 2,
}
