namespace Tumbleyard.Game.Content;

using Tumbleyard.Game.Match;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Rendering;

/// <summary>
/// The wave mode's own enemies and groups. The boss, the "Warlord", is a head taller and half again as broad as anyone
/// else, in deep purple with a gold crown and shoulder plates, slow and heavy-handed; the bonus round's "Goldies" are
/// scrappers and brawlers in gold who carry coins and never strike. The normal rounds take the first level's groups.
/// </summary>
public static class WaveEnemies
{
    public static readonly EnemyKind Warlord = new()
    {
        Look = new FighterLook
        {
            Name = "Warlord", Team = 2, Height = 1.3f, Build = 1.5f,
            Shirt = new Color(0.36f, 0.12f, 0.46f), Trousers = new Color(0.08f, 0.07f, 0.1f),
            Hair = new Color(0.05f, 0.04f, 0.05f), Skin = new Color(0.62f, 0.46f, 0.38f), Shoes = new Color(0.2f, 0.12f, 0.08f),
        },
        Attacks = [EnemyAttacks.Haymaker("Warlord"), EnemyAttacks.Kick("Warlord")],
        HitPoints = 12f, AttackPow = 3, AttackDistance = 1.7f, Experience = 20,
        // the round drives it at the bottom of this range, unscaled by its bulk: enough to move 140 kg at a march
        WalkForce = new(165f, 185f), LegStrength = 1.6f, PathSpeed = new(1.6f, 2f),
        StrikeDuration = new(0.8f, 0.95f), Rhythm = new(1.2f, 1.5f),
    };

    static readonly Color Gold = new(0.98f, 0.78f, 0.16f), GoldTrim = new(0.75f, 0.52f, 0.08f);

    public static readonly EnemyKind GoldScrapper = EnemyFighters.Scrapper with
    {
        Look = EnemyFighters.Scrapper.Look with { Name = "GoldScrapper", Shirt = Gold, Trousers = GoldTrim },
    };
    public static readonly EnemyKind GoldBrawler = EnemyFighters.Brawler with
    {
        Look = EnemyFighters.Brawler.Look with { Name = "GoldBrawler", Shirt = Gold, Trousers = GoldTrim },
    };

    static readonly Dictionary<EnemyKind, Template> templates = new();

    /// <summary>The template of a wave-mode kind, made once: an enemy of that kind, the boss with its crown and plates.</summary>
    public static Template Template(EnemyKind kind)
    {
        if (!templates.TryGetValue(kind, out var t))
            templates[kind] = t = FighterTemplate.Create(kind.Look, (root, body) =>
            {
                EnemyFighters.Configure(root, body, kind);
                if (ReferenceEquals(kind, Warlord)) Regalia(body);
            });
        return t;
    }

    /// <summary>A gold crown on the head and gold plates on the shoulders, so the boss reads as the boss from across the arena.</summary>
    static void Regalia(FighterBody body)
    {
        float h = body.look.Height;
        var head = body[BodyParts.Head].so;
        var top = new Vector3(0f, 0.28f * h, 0.01f);
        head.AddChildLook("crown", Mesh.Cylinder, top, Quaternion.Identity, new Vector3(0.24f, 0.07f, 0.24f) * h, Gold);
        for (int i = 0; i < 5; i++)
        {
            var turn = Quat.Euler(0f, i * 72f, 0f);
            head.AddChildLook("crownPoint", Mesh.Box, top + Vector3.Transform(new Vector3(0f, 0.055f * h, 0.105f * h), turn), turn,
                new Vector3(0.04f, 0.06f, 0.02f) * h, Gold).castShadows = false;
        }
        foreach (var kind in new[] { BodyParts.LeftUpperArm, BodyParts.RightUpperArm })
            body[kind].so.AddChildLook("plate", Mesh.Sphere, new Vector3(0f, -0.01f, 0f), Quaternion.Identity, new Vector3(0.2f, 0.1f, 0.2f) * body.look.Build, Gold);
    }

    static List<EnemyGroup>? normal, bonus, boss;

    /// <summary>The normal rounds' groups: those of the first level.</summary>
    public static List<EnemyGroup> NormalGroups => normal ??= new List<EnemyGroup>(FirstLevel.Data.enemyGroups);

    public static List<EnemyGroup> BonusGroups => bonus ??= [Group("Goldies", GoldScrapper, GoldBrawler)];

    /// <summary>Boss groups: the Warlord first (the boss), then the kinds its minions come from.</summary>
    public static List<EnemyGroup> BossGroups => boss ??=
    [
        Group("Warlord's Gang", Warlord, EnemyFighters.Scrapper, EnemyFighters.Brawler),
        Group("Iron Warlord", Warlord, EnemyFighters.Brawler, EnemyFighters.Bruiser),
    ];

    static EnemyGroup Group(string name, params EnemyKind[] kinds)
    {
        var g = DataAsset.Create<EnemyGroup>(name);
        g.groupName = name;
        foreach (var k in kinds) g.Enemies.Add(EnemyFighters.All.Contains(k) ? EnemyFighters.Template(k) : Template(k));
        return g;
    }
}
