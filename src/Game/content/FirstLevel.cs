namespace Tumbleyard.Game.Content;

using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Data;
using Tumbleyard.Game.Match;
using Tumbleyard.Platform.Animation;
using Tumbleyard.Platform.Core;

/// <summary>
/// The first playable level's data: the player's fighter and where it starts, its upgrade steps, and four enemy
/// groups that grow harder stage by stage (the player's level picks the group): scrappers alone, then brawlers among
/// them, then bruisers join, then mostly bruisers. The difficulty curve starts from a low multiplier (few enemies, a long
/// first wait) and rises over each group's ramp of a few minutes to well above 1 (the full cap, the shortest wait).
/// </summary>
public static class FirstLevel
{
    public const string LevelName = "Level21";
    public const string FighterName = "Rookie";
    /// <summary>The player's hit points (health step) and attack power (power step) at the start, and their top steps.</summary>
    public const int StartHealth = 30, MaxHealth = 40, StartPow = 1, MaxPow = 5;
    /// <summary>
    /// Minutes each group's difficulty ramp lasts. The ramp's counter runs on across groups, so one length for all keeps the
    /// multiplier (and with it the cap) from falling back at a group change.
    /// </summary>
    public const float RampMinutes = 3f;
    /// <summary>The multiplier before the curve first rises above 0 (the cap's lower bound, the longest first wait).</summary>
    public const float StartMultiplier = 0.25f;

    static LevelData? data;
    static AnimationCurve? curve;

    /// <summary>The level's data, made once per run (the upgrade steps bought live in it).</summary>
    public static LevelData Data => data ??= Make();

    /// <summary>
    /// The multiplier over the ramp: 0 at the start (so the authored start multiplier holds for the first seconds), then
    /// a quick rise to 0.5, a long climb to 1 by three quarters of the ramp and 1.25 at its end.
    /// </summary>
    public static AnimationCurve DifficultyCurve => curve ??= AnimationCurve.Smooth((0f, 0f), (0.06f, 0.5f), (0.4f, 0.75f), (0.75f, 1f), (1f, 1.25f));

    static LevelData Make()
    {
        var d = DataAsset.Create<LevelData>(LevelName + "Data");
        d.levelName = LevelName;
        d.charName = FighterName;
        d.Player = FighterTemplate.Create(FighterLook.Blue, ConfigurePlayer);
        d.spawnPoint = DataAsset.Create<Vector3Variable>(LevelName + "PlayerSpawn");
        d.spawnPoint.value = Vector3.Zero;
        d.currentHealth = StartHealth;
        d.maxHealth = MaxHealth;
        d.currentPow = StartPow;
        d.maxPow = MaxPow;
        var s = EnemyFighters.Scrapper;
        var b = EnemyFighters.Brawler;
        var x = EnemyFighters.Bruiser;
        d.enemyGroups.Add(Group("Scrappers", RampMinutes, s));
        d.enemyGroups.Add(Group("Street", RampMinutes, s, b, b));
        d.enemyGroups.Add(Group("Yard", RampMinutes, s, b, x));
        d.enemyGroups.Add(Group("Heavies", RampMinutes, b, x, x));
        foreach (var k in EnemyFighters.All) d.Enemies.Add(EnemyFighters.Template(k));
        return d;
    }

    /// <summary>Makes a fighter being built the player of a level: the player's brain, the enemies' target, the death wiring.</summary>
    public static void ConfigurePlayer(SceneObject root, FighterBody body)
    {
        // the player's feedback puts its chest in the target the enemies (and coins) head for
        PlayerFighter.Configure(root, body, player: true);
        Level21.WirePlayerDeath(root.GetComponent<CharacterHealth>()!);
    }

    static EnemyGroup Group(string name, float minutes, params EnemyKind[] kinds)
    {
        var g = DataAsset.Create<EnemyGroup>(name);
        g.groupName = name;
        g.maxDifficultyTime = minutes;
        // a kind named twice has its own pool, and comes twice as often
        foreach (var k in kinds) g.Enemies.Add(EnemyFighters.Template(k));
        return g;
    }
}
