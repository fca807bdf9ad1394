/*
 * Guards start-up against a font helper that hangs. A small shell script takes the helper's place,
 * FindSystemFont is timed while it waits for an answer, and the script's process is then looked up
 * to see that it was stopped. The helper's name is static, so Dispose puts the usual one back.
 */
namespace Tumbleyard.Platform.Tests.UI;

using System.Diagnostics;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.UI;

public class FontTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("tumbleyard-font-").FullName;

    public FontTests() { Log.Echo = false; Log.Clear(); }

    public void Dispose()
    {
        Font.fontHelper = "fc-match";
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void A_font_helper_that_never_answers_is_stopped_and_start_up_goes_on_with_another_font()
    {
        if (OperatingSystem.IsWindows()) return; // the helper is fontconfig's, on Linux
        string helper = Path.Combine(dir, "hanging-helper");
        // The script notes its own process number, and exec then turns that same process into the
        // sleep, so the number in the file is that of the process that hangs.
        File.WriteAllText(helper, "#!/bin/sh\necho $$ > \"$(dirname \"$0\")/pid\"\nexec sleep 600\n");
        File.SetUnixFileMode(helper, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Font.fontHelper = helper;

        var took = Stopwatch.StartNew();
        string? found = Font.FindSystemFont("sans");
        took.Stop();
        Assert.True(took.ElapsedMilliseconds < Font.FontHelperTimeoutMs + 2000, $"start-up waited {took.ElapsedMilliseconds} ms for the helper");
        Assert.True(found is null || File.Exists(found));
        Assert.True(Log.Contains("gave no answer", LogLevel.Warning));
        // the helper was stopped, not left behind
        int pid = int.Parse(File.ReadAllText(Path.Combine(dir, "pid")).Trim());
        // A killed process stays in /proc as a zombie, state Z after the bracketed name, until its
        // parent collects it; that counts as stopped.
        Assert.False(Directory.Exists($"/proc/{pid}") && !File.ReadAllText($"/proc/{pid}/stat").Contains(") Z "), "the helper still runs");
    }
}
