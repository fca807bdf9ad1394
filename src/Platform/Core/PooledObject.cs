namespace Tumbleyard.Platform.Core;

/// <summary>Marks a copy made by an <see cref="ObjectPool"/>; when its object is deactivated it becomes idle in its pool.</summary>
public sealed class PooledObject : Component
{
    internal ObjectPool? pool;
    internal bool queued;

    /// <summary>The pool this copy belongs to, or none once the pool let it go.</summary>
    public ObjectPool? Pool => pool;

    public override void OnDisable()
    {
        // deactivated (not destroyed): back to the pool
        if (pool is not null && !sceneObject.activeSelf) pool.Returned(this);
    }
}
