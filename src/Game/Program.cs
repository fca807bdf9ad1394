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
        PlaytestBots.policy = null;
        if (options.Bot is not null)
        {
            if (!Enum.GetNames<BotPolicy>().Contains(options.Bot) || !Enum.TryParse<BotPolicy>(options.Bot, out var policy))
                return Runner.Refuse($"--bot '{options.Bot}': no such policy; give idle, masher or skilled", showUsage: true);
            PlaytestBots.policy = policy;
        }
        if (options.ExportSoundsDir is { } folder) return SoundExport.Run(folder, SoundCatalogue.AllClips(), Console.Out);
        GameContent.RegisterAll();
        return Runner.Run(options, GameContent.FirstScene);
    }
}
