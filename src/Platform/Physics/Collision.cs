namespace Platform;

// Placeholder shapes of the physics types the core refers to; the physics layer fills them in.

/// <summary>A collision shape on a scene object.</summary>
public abstract class Collider : Component
{
}

/// <summary>One contact between two colliders, as reported to both sides.</summary>
public sealed class Collision
{
}
