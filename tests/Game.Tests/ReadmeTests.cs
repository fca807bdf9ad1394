namespace Tumbleyard.Game.Tests;

using System.Text.RegularExpressions;
using Tumbleyard.Game.Content;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.UI;

/// <summary>
/// The README kept true to the game: every scene, every flag and every button a script can click is written in it. The
/// scenes are built on a data folder of their own, so what they save reaches no other test.
/// </summary>
public sealed class ReadmeTests : TempDataFolderTest
{
    static string Readme()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "README.md")) && Directory.Exists(Path.Combine(d.FullName, "src")))
                return File.ReadAllText(Path.Combine(d.FullName, "README.md"));
        throw new FileNotFoundException("README.md above " + AppContext.BaseDirectory);
    }

    /// <summary>The object names of every button and toggle a scene builds, shown or waiting hidden (cards, dialogues).</summary>
    static SortedSet<string> ButtonsOf(string scene)
    {
        Engine.Reset();
        GameContent.RegisterAll();
        SceneManager.LoadScene(scene);
        for (int i = 0; i < 5; i++) Engine.Frame(1f / 60f);
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var so in Engine.AllObjects)
            if (!so.IsDestroyed && (so.GetComponent<Button>() is not null || so.GetComponent<Toggle>() is not null)) names.Add(so.name);
        return names;
    }

    [Trait("Speed", "Slow")]
    [Fact]
    public void Every_scene_flag_and_clickable_button_is_in_the_readme()
    {
        string readme = Readme();
        GameContent.RegisterAll();
        var missing = new List<string>();
        foreach (var scene in GameContent.SceneNames)
        {
            if (!readme.Contains($"`{scene}`")) missing.Add($"scene {scene}");
            foreach (var button in ButtonsOf(scene))
                if (!readme.Contains($"`{button}`")) missing.Add($"button {button} ({scene})");
        }
        foreach (System.Text.RegularExpressions.Match flag in Regex.Matches(RunOptions.Usage, @"--[a-z-]+"))
            if (!readme.Contains($"`{flag.Value}")) missing.Add($"flag {flag.Value}");
        Assert.True(missing.Count == 0, "not in the README: " + string.Join(", ", missing.Distinct()));
    }
}
