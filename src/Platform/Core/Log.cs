namespace Tumbleyard.Platform.Core;

/// <summary>The engine's log: message, warning and error. Tests read <see cref="Entries"/>.</summary>
public static class Log
{
    static readonly List<LogEntry> entries = new();
    static readonly long[] written = new long[4];
    const int MaxKept = 10000;

    /// <summary>Write lines to the console as well (on by default for the game, off in tests).</summary>
    public static bool Echo { get; set; } = true;
    /// <summary>Lowest level echoed to the console.</summary>
    public static LogLevel EchoLevel { get; set; } = LogLevel.Message;

    public static event Action<LogEntry>? Written;

    public static IReadOnlyList<LogEntry> Entries => entries;

    public static void Message(string text) => Write(LogLevel.Message, text);
    /// <summary>A line of running commentary: shown only with <see cref="EchoLevel"/> at <see cref="LogLevel.Debug"/> (`--log debug`).</summary>
    public static void Debug(string text) => Write(LogLevel.Debug, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        var e = new LogEntry(level, text, Time.frameCount);
        lock (entries)
        {
            if (entries.Count >= MaxKept) entries.RemoveRange(0, MaxKept / 2);
            entries.Add(e);
            written[(int)level + 1]++;
        }
        if (Echo && level >= EchoLevel)
        {
            var w = level <= LogLevel.Message ? Console.Out : Console.Error;
            w.WriteLine(Line(level, text));
        }
        Written?.Invoke(e);
    }

    /// <summary>A line as the console shows it: warnings and errors start with their level ("Error: ..."), as every error the program tells its user does.</summary>
    public static string Line(LogLevel level, string text) => level <= LogLevel.Message ? text : $"{level}: {text}";

    public static bool Contains(string fragment, LogLevel? level = null)
    {
        lock (entries)
            foreach (var e in entries)
                if ((level is null || e.Level == level) && e.Text.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Lines of this level written since the process started; not reset by <see cref="Clear"/>.</summary>
    public static long TotalWritten(LogLevel level)
    {
        lock (entries) return written[(int)level + 1];
    }

    public static int Count(LogLevel level)
    {
        int n = 0;
        lock (entries)
            foreach (var e in entries)
                if (e.Level == level) n++;
        return n;
    }

    public static void Clear() { lock (entries) entries.Clear(); }
}
