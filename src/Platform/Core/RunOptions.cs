namespace Tumbleyard.Platform.Core;

using System.Globalization;

/// <summary>What the command line asked for.</summary>
public sealed class RunOptions
{
    public bool Headless;
    public bool Realtime;
    public string? Scene;
    public int? Frames;
    public float? Seconds;
    public int? Seed;
    public string? InputScript;
    public string? DataDir;
    public string? ShotsDir;
    public int ShotEvery = 60;
    public string? ReportPath;
    public bool Fullscreen;
    public int Width = 1280, Height = 720;
    /// <summary>--ads MODE: how the advertising service behaves (ready when not given).</summary>
    public Services.AdsMode Ads = Services.AdsMode.Ready;
    /// <summary>--offline: the games service cannot be reached.</summary>
    public bool Offline;
    /// <summary>--record FILE.json: write the run's input as an input script.</summary>
    public string? RecordPath;
    /// <summary>--replay FILE.json: show a recorded round again (nothing is earned, spent or saved).</summary>
    public string? ReplayPath;
    /// <summary>--clip FILE.gif with --replay: write a clip of the recording's strongest highlight and end (a hidden window draws it).</summary>
    public string? ClipPath;
    /// <summary>True when --size was given (a recorded script's screen size gives way to it).</summary>
    public bool SizeGiven;
    /// <summary>--bot POLICY: a playtest bot plays the player's fighter (the game knows the policies and checks the name).</summary>
    public string? Bot;
    /// <summary>--export-sounds DIR: write every synthesized sound there as a WAV file, and run nothing else.</summary>
    public string? ExportSoundsDir;
    /// <summary>--install-desktop-entry: put the game in the desktop's application menu (Linux), and run nothing else.</summary>
    public bool InstallDesktopEntry;
    /// <summary>--help or -h: print the usage and run nothing.</summary>
    public bool Help;
    /// <summary>--log debug: the systems' debug lines on the console too (they are always kept and counted in the report).</summary>
    public LogLevel LogLevel = LogLevel.Message;

    /// <summary>The longest run: a day of game time. Past it the game's float clock no longer tells one fixed step from the next.</summary>
    public const float MaxSeconds = 86400f;
    /// <summary>The most frames of a run: a day of game time at 60 frames a second.</summary>
    public const int MaxFrames = 5_184_000;

    /// <summary>The window's smallest side, in pixels.</summary>
    public const int MinWindowSide = 64;
    /// <summary>The window's largest side, in pixels: the largest picture graphics hardware is sure to draw into.</summary>
    public const int MaxWindowSide = 16384;

    /// <summary>True for an argument that is a flag (a value never starts with "--"; "-5" stays a number).</summary>
    static bool IsFlag(string arg) => arg.StartsWith("--", StringComparison.Ordinal) || arg == "-h";

    public const string Usage =
        "usage: Tumbleyard [--headless] [--scene NAME] [--frames N | --seconds S] [--seed N] [--realtime]\n" +
        "                  [--input SCRIPT.json] [--data-dir DIR] [--shots DIR] [--shot-every N] [--report FILE.json]\n" +
        "                  [--record FILE.json] [--replay FILE.json [--clip FILE.gif]] [--ads ready|unavailable|skip|fail] [--offline] [--log debug]\n" +
        "                  [--size WxH] [--fullscreen] [--bot idle|masher|skilled] [--help]\n" +
        "       Tumbleyard --export-sounds DIR | --install-desktop-entry";

    /// <summary>Parses arguments; on a bad one returns null and says why in <paramref name="error"/>.</summary>
    public static RunOptions? Parse(string[] args, out string? error)
    {
        var o = new RunOptions();
        error = null;
        bool shotEveryGiven = false;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // a flag's value; a flag in its place means the value is missing (so "--scene --headless" names no scene)
            string? Next()
            {
                if (i + 1 >= args.Length || IsFlag(args[i + 1])) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--help" or "-h": o.Help = true; return o;
                case "--headless": o.Headless = true; break;
                case "--realtime": o.Realtime = true; break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--offline": o.Offline = true; break;
                case "--install-desktop-entry": o.InstallDesktopEntry = true; break;
                case "--record":
                    o.RecordPath = Next(); if (string.IsNullOrEmpty(o.RecordPath)) { error = "--record needs a file"; return null; }
                    break;
                case "--replay":
                    o.ReplayPath = Next(); if (string.IsNullOrEmpty(o.ReplayPath)) { error = "--replay needs a file written by --record"; return null; }
                    break;
                case "--clip":
                    o.ClipPath = Next(); if (string.IsNullOrEmpty(o.ClipPath)) { error = "--clip needs a file, such as clip.gif"; return null; }
                    break;
                case "--ads":
                    switch (Next())
                    {
                        case "ready": o.Ads = Services.AdsMode.Ready; break;
                        case "unavailable": o.Ads = Services.AdsMode.Unavailable; break;
                        case "skip": o.Ads = Services.AdsMode.Skip; break;
                        case "fail": o.Ads = Services.AdsMode.Fail; break;
                        default: error = "--ads needs one of ready, unavailable, skip, fail"; return null;
                    }
                    break;

                case "--log":
                    switch (Next())
                    {
                        case "debug": o.LogLevel = LogLevel.Debug; break;
                        case "normal": o.LogLevel = LogLevel.Message; break;
                        default: error = "--log needs debug or normal"; return null;
                    }
                    break;
                case "--bot":
                    o.Bot = Next(); if (string.IsNullOrEmpty(o.Bot)) { error = "--bot needs a policy: idle, masher or skilled"; return null; }
                    break;
                case "--scene":
                    o.Scene = Next(); if (string.IsNullOrEmpty(o.Scene)) { error = "--scene needs a scene name"; return null; }
                    break;
                case "--frames":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int f) || f <= 0 || f > MaxFrames)
                    { error = $"--frames needs a positive whole number, at most {MaxFrames} (a day of game time)"; return null; }
                    o.Frames = f; break;
                case "--seconds":
                    if (!float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !(s > 0f) || s > MaxSeconds)
                    { error = $"--seconds needs a positive number, at most {MaxSeconds} (a day of game time)"; return null; }
                    o.Seconds = s; break;
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed)) { error = "--seed needs a whole number"; return null; }
                    o.Seed = seed; break;
                case "--input":
                    o.InputScript = Next(); if (string.IsNullOrEmpty(o.InputScript)) { error = "--input needs a file"; return null; }
                    break;
                case "--data-dir":
                    o.DataDir = Next(); if (string.IsNullOrEmpty(o.DataDir)) { error = "--data-dir needs a folder"; return null; }
                    break;
                case "--shots":
                    o.ShotsDir = Next(); if (string.IsNullOrEmpty(o.ShotsDir)) { error = "--shots needs a folder"; return null; }
                    break;
                case "--shot-every":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int every) || every <= 0) { error = "--shot-every needs a positive whole number"; return null; }
                    o.ShotEvery = every; shotEveryGiven = true; break;
                case "--export-sounds":
                    o.ExportSoundsDir = Next(); if (string.IsNullOrEmpty(o.ExportSoundsDir)) { error = "--export-sounds needs a folder"; return null; }
                    break;
                case "--report":
                    o.ReportPath = Next(); if (string.IsNullOrEmpty(o.ReportPath)) { error = "--report needs a file"; return null; }
                    break;
                case "--size":
                    var sz = Next()?.Split('x');
                    if (sz is null || sz.Length != 2
                        || !int.TryParse(sz[0], NumberStyles.None, CultureInfo.InvariantCulture, out o.Width)
                        || !int.TryParse(sz[1], NumberStyles.None, CultureInfo.InvariantCulture, out o.Height)
                        || o.Width < MinWindowSide || o.Height < MinWindowSide || o.Width > MaxWindowSide || o.Height > MaxWindowSide)
                    { error = $"--size needs WIDTHxHEIGHT, each from {MinWindowSide} to {MaxWindowSide}"; return null; }
                    o.SizeGiven = true;
                    break;
                default:
                    error = $"unknown option '{a}'"; return null;
            }
        }
        if (o.Frames is not null && o.Seconds is not null) { error = "give --frames or --seconds, not both"; return null; }
        if (o.ReplayPath is not null && o.RecordPath is not null) { error = "give --replay or --record, not both: a replay records nothing"; return null; }
        if (o.ClipPath is not null)
        {
            if (o.ReplayPath is null) { error = "--clip needs --replay FILE.json: the recording the clip is made of"; return null; }
            if (o.Headless) { error = "--clip draws the clip's pictures, which needs the window build: drop --headless (a hidden window opens; with no display, run under xvfb-run -a)"; return null; }
            if (!o.ClipPath.EndsWith(".gif", StringComparison.OrdinalIgnoreCase)) { error = $"--clip '{o.ClipPath}': a clip is an animated GIF; name it with .gif"; return null; }
        }
        if (o.Headless && o.ShotsDir is not null) { error = "--shots needs the window build; drop --headless and run under xvfb-run -a"; return null; }
        if (shotEveryGiven && o.ShotsDir is null) { error = "--shot-every needs --shots DIR, the folder the pictures go to"; return null; }
        return o;
    }

    /// <summary>Frames to run, or null for until the window closes.</summary>
    public int? FrameBudget(float frameTime)
    {
        if (Frames is not null) return Frames;
        if (Seconds is not null) return Math.Max(1, (int)MathF.Ceiling(Seconds.Value / frameTime - 1e-4f));
        return null;
    }
}
