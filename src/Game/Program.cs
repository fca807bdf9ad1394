using Platform;

namespace tumbleyard;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = RunOptions.Parse(args, out var error);
        if (options is null) return Runner.Refuse(error!, showUsage: true);
        if (options.Help)
        {
            Console.WriteLine(RunOptions.Usage);
            return 0;
        }
        GameContent.RegisterAll();
        return Runner.Run(options, GameContent.FirstScene);
    }
}
