namespace Tumbleyard.Platform.Core;

/// <summary>Binds a component's parameterless method by name (for delayed calls authored by name).</summary>
internal static class NamedCalls
{
    public static Action? Bind(Component c, string methodName)
    {
        var m = c.GetType().GetMethod(methodName,
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic,
            Type.EmptyTypes);
        if (m is null || m.ReturnType != typeof(void)) return null;
        return (Action)Delegate.CreateDelegate(typeof(Action), c, m);
    }
}
