namespace Tumbleyard.Game.Content;

using Tumbleyard.Game.App;
using Tumbleyard.Game.Match;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Rendering;

/// <summary>
/// The six levels on the main menu's circle, in display order: each brings its own fighter (look, name), its price and
/// its health and power steps (where a new player starts and the top step). The first is free and unlocked; the
/// others cost more the stronger their fighter; their hit points are set against the first fighter's (30 to 40). All fight in the same arena against the first level's enemy groups.
/// Each level has its saved record (<see cref="LevelInfo"/>, made with the player's progress) and its data
/// (<see cref="LevelData"/>, registered under "LevelData/" + the record's name).
/// </summary>
public static class LevelCatalogue
{
    public sealed record Entry(string Asset, string Level, FighterLook Look, int Price, int StartHealth, int MaxHealth, int StartPow, int MaxPow);

    public static readonly Entry[] All =
    [
        new("Level1Info", "Level1", FighterLook.Blue with { Name = FirstLevel.FighterName }, 0,
            FirstLevel.StartHealth, FirstLevel.MaxHealth, FirstLevel.StartPow, FirstLevel.MaxPow),
        // quick and slight: fewer hit points, more power to grow into
        new("Level2Info", "Level2", new FighterLook
        {
            Name = "Sprinter", Height = 1.06f, Build = 0.84f,
            Shirt = new Color(0.1f, 0.72f, 0.66f), Trousers = new Color(0.92f, 0.92f, 0.9f), Hair = new Color(0.9f, 0.78f, 0.35f),
            Shoes = new Color(0.85f, 0.25f, 0.2f),
        }, 150, 26, 36, 2, 7),
        // short and square: many hit points, slow to gain power
        new("Level3Info", "Level3", new FighterLook
        {
            Name = "Bulldog", Height = 0.9f, Build = 1.25f,
            Shirt = new Color(0.95f, 0.48f, 0.12f), Trousers = new Color(0.25f, 0.2f, 0.16f), Hair = new Color(0.12f, 0.09f, 0.07f),
            Skin = new Color(0.78f, 0.56f, 0.42f),
        }, 300, 38, 52, 1, 5),
        new("Level4Info", "Level4", new FighterLook
        {
            Name = "Giant", Height = 1.18f, Build = 1.3f,
            Shirt = new Color(0.52f, 0.26f, 0.75f), Trousers = new Color(0.14f, 0.12f, 0.2f), Hair = new Color(0.3f, 0.3f, 0.32f),
            Skin = new Color(0.62f, 0.44f, 0.33f),
        }, 600, 44, 60, 2, 7),
        new("Level5Info", "Level5", new FighterLook
        {
            Name = "Shadow", Height = 1f, Build = 0.95f,
            Shirt = new Color(0.16f, 0.17f, 0.2f), Trousers = new Color(0.08f, 0.08f, 0.1f), Hair = new Color(0.9f, 0.9f, 0.92f),
            Shoes = new Color(0.6f, 0.1f, 0.12f), Eyes = new Color(0.75f, 0.1f, 0.1f),
        }, 1000, 32, 46, 3, 8),
        new("Level6Info", "Level6", new FighterLook
        {
            Name = "Champion", Height = 1.1f, Build = 1.12f,
            Shirt = new Color(0.98f, 0.8f, 0.22f), Trousers = new Color(0.95f, 0.95f, 0.97f), Hair = new Color(0.35f, 0.18f, 0.07f),
            Shoes = new Color(0.98f, 0.8f, 0.22f), Skin = new Color(0.85f, 0.66f, 0.52f),
        }, 1500, 40, 56, 3, 9),
    ];

    static LevelData?[] data = new LevelData?[All.Length];
    static LevelData? current;

    /// <summary>The shared current level the match reads; the menu copies the selected level into it.</summary>
    public static LevelData Current => current ??= MakeCurrent();

    /// <summary>The data of level <paramref name="i"/>, made once per run.</summary>
    public static LevelData Data(int i) => data[i] ??= Make(i);

    /// <summary>Registers every level's data under "LevelData/" + its record's name, for the menu to load.</summary>
    public static void RegisterResources()
    {
        for (int i = 0; i < All.Length; i++)
        {
            int k = i;
            Resources.Register<LevelData>(MainMenuManager.ResourceFolder + All[k].Asset, () => Data(k));
        }
    }

    /// <summary>The first level is the one its arena was tuned with; the others share its enemies and spawn point.</summary>
    static LevelData Make(int i)
    {
        var e = All[i];
        if (i == 0)
        {
            var first = FirstLevel.Data;
            first.levelPrice = e.Price;
            return first;
        }
        var baseData = FirstLevel.Data;
        var d = DataAsset.Create<LevelData>(e.Level + "Data");
        d.levelName = e.Level;
        d.charName = e.Look.Name;
        d.levelPrice = e.Price;
        d.Player = FighterTemplate.Create(e.Look, FirstLevel.ConfigurePlayer);
        d.spawnPoint = baseData.spawnPoint;
        d.currentHealth = e.StartHealth;
        d.maxHealth = e.MaxHealth;
        d.currentPow = e.StartPow;
        d.maxPow = e.MaxPow;
        d.enemyGroups.AddRange(baseData.enemyGroups);
        d.Enemies.AddRange(baseData.Enemies);
        return d;
    }

    /// <summary>Until the menu has chosen, the current level is the saved selection (the first level on a fresh start).</summary>
    static LevelData MakeCurrent()
    {
        var c = DataAsset.Create<LevelData>("CurrentLevelData");
        var p = AppServices.Progress;
        int i = p is not null ? Math.Clamp(p.selectedLevel.value, 0, All.Length - 1) : 0;
        var d = Data(i);
        c.Player = d.Player;
        c.spawnPoint = d.spawnPoint;
        c.Enemies.AddRange(d.Enemies);
        c.enemyGroups.AddRange(d.enemyGroups);
        c.levelName = d.levelName;
        c.levelPrice = d.levelPrice;
        var info = p?.levels[i];
        c.charName = info?.charName ?? d.charName;
        c.currentHealth = info?.currentHealth ?? d.currentHealth;
        c.maxHealth = info?.maxHealth ?? d.maxHealth;
        c.currentPow = info?.currentPow ?? d.currentPow;
        c.maxPow = info?.maxPow ?? d.maxPow;
        return c;
    }
}
