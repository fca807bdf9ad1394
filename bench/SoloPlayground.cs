namespace Tumbleyard.Bench;

using Tumbleyard.Game.App;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Combat;
using Tumbleyard.Game.Content;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.IO;
using Tumbleyard.Platform.Physics;

/// <summary>
/// What the strike benches share: their options, a data folder of their own, and the Playground emptied of every fighter
/// but the player, whose attack list is the one attack under trial.
/// </summary>
static class SoloPlayground
{
    /// <summary>The value of the option "NAME=value", or <paramref name="fallback"/>.</summary>
    public static string Arg(string[] args, string name, string fallback)
        => args.FirstOrDefault(a => a.StartsWith(name + "=", StringComparison.Ordinal))?[(name.Length + 1)..] ?? fallback;

    /// <summary>Quiet log, a data folder named after the bench, the game's content registered.</summary>
    public static void Begin(string bench)
    {
        Log.Echo = false;
        Application.UseDataFolder(Path.Combine(Path.GetTempPath(), $"tumbleyard-{bench}-{Environment.ProcessId}"));
        GameContent.RegisterAll();
    }

    /// <summary>A fresh deterministic Playground drawn from <paramref name="randomSeed"/>, the other fighters gone, the player striking only with <paramref name="attack"/>.</summary>
    public static CharacterThinker Load(int randomSeed, AttackData attack)
    {
        Engine.Reset();
        Physics.deterministic = true;
        GameRandom.InitState(randomSeed);
        SceneManager.LoadScene(Playground.SceneName);
        Engine.Frame(1f / 60f);
        foreach (var t in EngineObject.FindObjectsByType<CharacterThinker>())
            if (!t.amIMainPlayer) EngineObject.Destroy(t.sceneObject);
        var player = SceneObject.FindWithTag(PlayerFighter.Tag)!.GetComponent<CharacterThinker>()!;
        player.attacks.Clear();
        player.attacks.Add(attack);
        return player;
    }

    public static void Frames(int n)
    {
        for (int i = 0; i < n; i++) Engine.Frame(1f / 60f);
    }

    /// <summary>How far the fighter's chest leans from upright, in degrees.</summary>
    public static float Tilt(CharacterThinker c) => FighterReport.Tilt(c.bpHolder!.bodyPartsName["chest"].transform.rotation);
}
