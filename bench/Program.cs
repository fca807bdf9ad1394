namespace Bench;

/// <summary>Benchmarks by name: `dotnet run -c Release --project bench -- NAME`.</summary>
public static class Program
{
    static readonly Dictionary<string, (string what, Func<string[], int> run)> suites = new(StringComparer.OrdinalIgnoreCase);

    public static void Add(string name, string what, Func<string[], int> run) => suites[name] = (what, run);

    public static int Main(string[] args)
    {
        Suites.RegisterAll();
        if (args.Length == 0 || !suites.TryGetValue(args[0], out var s))
        {
            Console.Error.WriteLine("usage: dotnet run -c Release --project bench -- NAME [options]");
            foreach (var (k, v) in suites.OrderBy(k => k.Key)) Console.Error.WriteLine($"  {k,-10} {v.what}");
            return args.Length == 0 ? 0 : 2;
        }
        return s.run(args[1..]);
    }
}

/// <summary>Each benchmark file adds itself here.</summary>
public static partial class Suites
{
    static partial void RegisterMore();

    public static void RegisterAll()
    {
        Program.Add("empty", "the frame loop of an empty scene: ms and bytes per frame", EmptyLoop.Run);
        RegisterMore();
    }
}
