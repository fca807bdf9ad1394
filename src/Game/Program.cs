using Platform;

namespace tumbleyard;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = RunOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"Tumbleyard: {error}");
            Console.Error.WriteLine(RunOptions.Usage);
            return 2;
        }
        GameContent.RegisterAll();
        return Runner.Run(options, GameContent.FirstScene);
    }
}
