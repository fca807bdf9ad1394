namespace Tumbleyard.Platform.Core;

using System.Reflection;
using System.Runtime.CompilerServices;

/// <summary>
/// Compiles the game's code, the engine layer's and the physics library's ahead, on a background thread, while the first
/// scene loads. Compiled only when first called, a method met for the first time in a fight (the first throw, the first
/// crate hit, a new pair of shapes touching) stalls that frame for the compiler: measured in Level21 with the bot, such
/// frames made up about half of the slowest one per cent, at 3-17 ms each. The game's own code, this layer's and the
/// library's come to some 6,500 methods, about 1.4 s on one thread. Compiling does not run type initialisers, so
/// the order of the game's own start-up is unchanged; a method the fight needs before the thread reaches it is compiled
/// on the spot as before. Generic code is made for its type arguments: the value-type collections the fields name are compiled too, the
/// rest when first used.
/// </summary>
public static class CodeWarmup
{
    static Thread? thread;
    static int compiled;

    /// <summary>Methods compiled ahead so far.</summary>
    public static int MethodsCompiled => Volatile.Read(ref compiled);

    /// <summary>True once the thread has been through every assembly.</summary>
    public static bool Done => Volatile.Read(ref done);

    static bool done;

    /// <summary>True once <see cref="Start"/> has started the thread in this process.</summary>
    public static bool Started => Volatile.Read(ref thread) is not null;

    /// <summary>Starts compiling <paramref name="game"/> (the program's own code), this layer and the physics library; once a process.</summary>
    public static void Start(Assembly game)
    {
        if (thread is not null) return;
        Assembly[] assemblies = [game, typeof(CodeWarmup).Assembly, typeof(Jitter2.World).Assembly];
        thread = new Thread(() => Compile(assemblies)) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "code warm-up" };
        thread.Start();
    }

    const BindingFlags every = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    static void Compile(Assembly[] assemblies)
    {
        // collections of value types (a list of contact pairs, a set of ids) get code of their own: those the fields name come after
        var generics = new List<Type>();
        var seen = new HashSet<Type>();
        foreach (var a in assemblies)
        {
            Type?[] types;
            try { types = a.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var t in types)
            {
                if (t is null || t.ContainsGenericParameters) continue;
                PrepareAll(t);
                foreach (var f in t.GetFields(every))
                {
                    var ft = f.FieldType;
                    if (ft.IsConstructedGenericType && !ft.ContainsGenericParameters && Array.Exists(ft.GenericTypeArguments, g => g.IsValueType) && seen.Add(ft))
                        generics.Add(ft);
                }
            }
        }
        foreach (var g in generics) PrepareAll(g);
        Volatile.Write(ref done, true);
    }

    static void PrepareAll(Type t)
    {
        foreach (var m in t.GetMethods(every)) Prepare(m);
        foreach (var c in t.GetConstructors(every)) Prepare(c);
    }

    static void Prepare(MethodBase m)
    {
        if (m.IsAbstract || m.ContainsGenericParameters) return;
        if ((m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return;
        if ((m.Attributes & MethodAttributes.PinvokeImpl) != 0) return;
        try
        {
            RuntimeHelpers.PrepareMethod(m.MethodHandle);
            Interlocked.Increment(ref compiled);
        }
        catch (Exception) { } // a method the runtime will not compile ahead is compiled when called, as it would have been
    }
}
