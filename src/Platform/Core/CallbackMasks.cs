/*
 * Finds by reflection which of the three stepped methods a component type overrides, and caches
 * the answer per type. Component's constructor stores the mask, and BehaviourList turns away
 * components without its bit.
 */
namespace Tumbleyard.Platform.Core;

/// <summary>Which life-cycle methods a component type overrides, so that empty ones are never called.</summary>
[Flags]
internal enum CallbackMask
{
    None = 0, FixedUpdate = 1, Update = 2, LateUpdate = 4,
}

internal static class CallbackMasks
{
    static readonly Dictionary<Type, CallbackMask> cache = new();

    public static CallbackMask For(Type t)
    {
        lock (cache)
        {
            if (cache.TryGetValue(t, out var m)) return m;
            m = CallbackMask.None;
            if (Overrides(t, nameof(Component.FixedUpdate))) m |= CallbackMask.FixedUpdate;
            if (Overrides(t, nameof(Component.Update))) m |= CallbackMask.Update;
            if (Overrides(t, nameof(Component.LateUpdate))) m |= CallbackMask.LateUpdate;
            cache[t] = m;
            return m;
        }
    }

    /// <summary>
    /// An override inherited from a class between t and Component counts too, because DeclaringType
    /// then names that class.
    /// </summary>
    static bool Overrides(Type t, string method)
        => t.GetMethod(method, Type.EmptyTypes)?.DeclaringType != typeof(Component);
}
