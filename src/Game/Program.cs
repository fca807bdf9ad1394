/*
 * Turns the command line into one action and an exit code. Main refuses options it cannot read,
 * then deals with help, the bot policy, sound export and the desktop entry; if none of these ends
 * the run, it registers the content and hands over to Runner. The branches are tried in order, so
 * help wins over an export asked for together with it.
 */
namespace Tumbleyard.Game;

using Tumbleyard.Game.App;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Content;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.IO;
using Tumbleyard.Platform.Rendering;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = RunOptions.Parse(args, out var error);
        if (options is null) return Runner.Refuse(error!, showUsage: true);
        if (options.Help)
        {
            // This branch returns before the later registration, and the scene list is read from
            // GameContent.
            GameContent.RegisterAll();
            Console.WriteLine(RunOptions.Usage);
            Console.WriteLine($"scenes: {string.Join(", ", GameContent.SceneNames)} (the plain start is {GameContent.FirstScene})");
            return 0;
        }
        PlaytestBots.policy = null;
        if (options.Bot is not null)
        {
            // Enum.TryParse alone would also accept a number such as "1"; the check against the
            // names admits only exact ones.
            if (!Enum.GetNames<BotPolicy>().Contains(options.Bot) || !Enum.TryParse<BotPolicy>(options.Bot, out var policy))
                return Runner.Refuse($"--bot '{options.Bot}': no such policy; give idle, masher or skilled", showUsage: true);
            PlaytestBots.policy = policy;
        }
        if (options.ExportSoundsDir is { } folder) return SoundExport.Run(folder, SoundCatalogue.AllClips(), Console.Out);
        if (options.InstallDesktopEntry)
        {
            string? entry = DesktopEntry.Install(Window.Title, "A brawler of active ragdolls in a yard", GameIcon.Paint(GameIcon.DesktopSize), out var why);
            if (entry is null) return Runner.Refuse($"no desktop entry was made: {why}", exitCode: 1);
            Console.WriteLine($"Desktop entry written to {entry}");
            return 0;
        }
        if (!options.Headless) Window.Icon = GameIcon.Paint(GameIcon.WindowSize);
        CodeWarmup.Start(typeof(Program).Assembly);
        GameContent.RegisterAll();
        return Runner.Run(options, GameContent.FirstScene);
    }
}
