/*
 * Finds the benchmarks by reflection, runs the one named by the first argument with the remaining
 * arguments, and returns its exit code, or prints the usage and returns 0 when no name was given
 * and 2 when it is unknown.
 */
namespace Tumbleyard.Bench;

using System.Reflection;

/// <summary>Benchmarks by name: `dotnet run -c Release --project bench -- NAME`.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var suites = new SortedDictionary<string, (string what, MethodInfo run)>(StringComparer.OrdinalIgnoreCase);
        foreach (var t in typeof(Program).Assembly.GetTypes())
        {
            var a = t.GetCustomAttribute<BenchSuiteAttribute>();
            // A type is listed only if it has both the attribute and this exact public static
            // signature.
            var m = t.GetMethod("Run", BindingFlags.Public | BindingFlags.Static, [typeof(string[])]);
            if (a is not null && m is not null) suites[a.Name] = (a.What, m);
        }
        if (args.Length == 0 || !suites.TryGetValue(args[0], out var s))
        {
            Console.Error.WriteLine("usage: dotnet run -c Release --project bench -- NAME [options]");
            foreach (var (k, v) in suites) Console.Error.WriteLine($"  {k,-10} {v.what}");
            return args.Length == 0 ? 0 : 2;
        }
        return (int)s.run.Invoke(null, [args[1..]])!;
    }
}
