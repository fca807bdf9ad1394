namespace Tumbleyard.Showcase;

using Tumbleyard.Platform.Core;

/// <summary>
/// The showcase on its own: `dotnet run --project src/Showcase` opens it in a window; every option of the game's
/// command line works here too (--frames, --shots, --headless, ...).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = RunOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"Showcase: {error}");
            Console.Error.WriteLine(RunOptions.Usage);
            return 2;
        }
        Sandbox.Register();
        return Runner.Run(options, Sandbox.SceneName);
    }
}
