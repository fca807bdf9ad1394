namespace Tumbleyard.Game.Content;

using Tumbleyard.Game.App;
using Tumbleyard.Game.Camera;
using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Combat;
using Tumbleyard.Game.Data;
using Tumbleyard.Game.Effects;
using Tumbleyard.Game.Match;
using Tumbleyard.Platform.CameraRig;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Navigation;
using Tumbleyard.Platform.Physics;
using Tumbleyard.Platform.Rendering;

/// <summary>
/// The first fight: the arena with a few obstacles to walk around, five spawn gates along the walls, the player's
/// fighter in the middle and the level's managers: the spawner, the difficulty ramp and the player's manager, and the
/// gameplay camera that keeps the player framed. Enemies of the current group come out of the gates, walk round the
/// obstacles to the player and strike on their rhythm.
/// </summary>
public static class Level21
{
    public const string SceneName = FirstLevel.LevelName;
    /// <summary>The spawner's bounds: live enemies between these caps, the first spawn after 2 to 8 s.</summary>
    public const int MinimumEnemies = 2, MaxEnemies = 6;
    /// <summary>
    /// Seconds before the first enemy comes, at the difficulty of 1 and at the least: the shortest is divided by the
    /// starting difficulty (a quarter), so the first enemies walk in a second after the start.
    /// </summary>
    public static readonly RangedFloat SpawnTimeRange = new(0.25f, 8f);
    /// <summary>The player's level that fights the level's first group of enemies.</summary>
    public const int FirstGroupLevel = 1;
    /// <summary>Enemies each kind's pool is made with.</summary>
    public const int PoolSize = 2;
    /// <summary>Contacts the round makes room for with its load: a 150 s round with the skilled bot had at most 48 touching at once.</summary>
    public const int ContactsAtLoad = 64;
    /// <summary>Where the gates stand: near the corners and the middle of the far wall, facing the middle.</summary>
    public static readonly Vector3[] SpawnPoints =
    [
        new(-7.3f, 0f, 7.3f), new(7.3f, 0f, 7.3f), new(7.3f, 0f, -7.3f), new(-7.3f, 0f, -7.3f), new(0f, 0f, 7.6f),
    ];
    /// <summary>Obstacles: centre on the floor and size. A low wall of crates, a stack of crates and two pillars.</summary>
    public static readonly (string name, Vector3 at, Vector3 size)[] Obstacles =
    [
        ("CrateWall", new(-0.5f, 0f, 3.6f), new(3.6f, 1.1f, 0.8f)),
        ("CrateStack", new(4.2f, 0f, -1.2f), new(1.4f, 1.6f, 1.4f)),
        ("PillarWest", new(-4.3f, 0f, -0.6f), new(0.9f, 2.4f, 0.9f)),
        ("PillarSouth", new(-1.2f, 0f, -4.4f), new(0.9f, 2.4f, 0.9f)),
    ];
    /// <summary>
    /// The fight's camera: it looks down at this many degrees (a view this many degrees high), from this many metres
    /// with nothing else to frame and at most (at 720p a standing fighter is then about 130 and at least 95 px tall),
    /// holding the player and the threats inside this share of the half view; threats are living enemies within this
    /// radius (metres), the nearest two. It settles in this many seconds; when a framed threat dies it closes in by this
    /// factor for this many seconds (the kill cam).
    /// </summary>
    public const float CameraPitch = 45f, CameraFieldOfView = 40f, CameraNear = 6.5f, CameraFar = 8.8f, CameraFill = 0.8f,
        CameraThreatRadius = 4.5f, CameraSmoothTime = 0.45f, CameraKillZoom = 0.8f, CameraKillSeconds = 1.2f;
    public const int CameraThreats = 2;
    /// <summary>The round opens on a wider, lower view of the yard (metres, degrees) and eases into the fight.</summary>
    public const float CameraOpeningDistance = 19f, CameraOpeningPitch = 24f;
    /// <summary>Opacity of a wall, prop or pillar between the camera and a fighter, and the seconds its fade takes.</summary>
    public const float OccluderAlpha = 0.22f, OccluderFadeTime = 0.2f;

    static readonly Color Crate = new(0.58f, 0.42f, 0.24f), CrateBand = new(0.36f, 0.25f, 0.14f),
        Stone = new(0.62f, 0.6f, 0.57f), Gate = new(0.2f, 0.18f, 0.2f), GateGlow = new(0.85f, 0.3f, 0.18f);

    /// <summary>Shared state of the level: the difficulty multiplier and the spawner's mirrors.</summary>
    public static readonly FloatVariable DifficultyMultiplier = DataAsset.Create<FloatVariable>("DifficultyMultiplier");
    public static readonly FloatVariable SpawnTime = DataAsset.Create<FloatVariable>("SpawnTime");
    public static readonly FloatVariable EnemyCount = DataAsset.Create<FloatVariable>("EnemyCount");
    public static readonly FloatVariable GameTime = DataAsset.Create<FloatVariable>("GameTime");
    /// <summary>The player's level until the experience service provides it.</summary>
    public static readonly IntVariable PlayerLevel = DataAsset.Create<IntVariable>("LevelPlayerLevel");

    /// <summary>The status line when the player's fighter goes down.</summary>
    public const string DeathLine = "You are down. The fight is over:\nthe enemies stand still.";
    /// <summary>What the status line across the top shows.</summary>
    public static readonly StringVariable Status = DataAsset.Create<StringVariable>("Level21Status");

    /// <summary>Metres between a walking enemy's centre and any prop or wall along its path.</summary>
    public const float PathClearance = 0.6f;

    public static void Build(Scene scene)
    {
        AppServices.Ensure();
        EffectTemplates.CreateController();
        Status.value = "";
        Arena.Build().AddComponent<FootstepSound>();
        // paths keep a fighter's shoulders clear of the props' corners
        new SceneObject("Navigation").AddComponent<NavSurface>().settings.agentRadius = PathClearance;
        var inTheWay = new List<SceneObject>();
        foreach (var (name, at, size) in Obstacles) inTheWay.Add(Obstacle(name, at, size));
        inTheWay.AddRange(LevelProps.Place());
        var root = new SceneObject("EnemySpawnRoot") { tag = EnemySpawner.SpawnRootTag };
        for (int i = 0; i < SpawnPoints.Length; i++) SpawnGate(root.transform, i, SpawnPoints[i]);

        DifficultyMultiplier.value = FirstLevel.StartMultiplier;
        // the display before the player's manager makes the fighter: its health takes the health bar when enabled
        var canvas = Level21Hud.Create(Status);
        var round = MatchRound.Create(canvas, AppServices.Progress!, topRightFree: false);
        var (pm, tm, dc) = Managers();
        SetUpCamera(inTheWay);
        PlaygroundAim.Create(PlayerFighter.Tag);
        // the flow hub changes the music
        Level21Flow.Build(pm, tm, dc, Status);
        var tutorial = LevelTutorial.Create(canvas, LevelCatalogue.Current);
        QuietForTheLesson(tutorial, round.status);
        HoldForTheLesson(tutorial, tm, dc);
    }

    /// <summary>
    /// The round waits for the lesson: when the round launches with the tutorial to teach (the setting on and a practice
    /// target standing), no enemy comes and the ramp stands still until the lesson's end (the dialogue answered or closed
    /// by itself, or the skip button) starts the round. With the tutorial off the round is on from the first frame.
    /// </summary>
    static void HoldForTheLesson(TutorialManager tutorial, EnemySpawner tm, DifficultyController dc)
    {
        var flow = EngineObject.FindFirstObjectByType<GamePlayManager>(includeInactive: true);
        if (flow is null) { Log.Error("Level21: no flow hub to start the round after the lesson; the round does not wait for it"); return; }
        flow.OnGameLaunch.Add(tm, "HoldForTheLesson", () =>
        {
            if (!tutorial.Teaches()) return;
            tm.SetFrozen(true);
            dc.SetFrozen(true);
        });
        flow.OnGameStart.Add(tm, nameof(tm.SetFrozen), tm.SetFrozen, false);
        flow.OnGameStart.Add(dc, nameof(dc.SetFrozen), dc.SetFrozen, false);
    }

    /// <summary>The status words keep quiet until the lesson is over (at once when the tutorial is off): no scorn for a practice swing.</summary>
    static void QuietForTheLesson(TutorialManager tutorial, ScreenStatusUpdater status)
    {
        status.quiet = true;
        tutorial.OnTutorialSuccess.Add(status, nameof(status.Speak), status.Speak);
    }

    /// <summary>The player's manager first (it makes the fighter the enemies chase), then the spawner and the ramp.</summary>
    static (PlayerManager, EnemySpawner, DifficultyController) Managers()
    {
        var so = new SceneObject("LevelManagers");
        var pm = so.AddComponent<PlayerManager>();
        pm.levelData = LevelCatalogue.Current;
        pm.mainPlayerCharacterSet = PlayerFighter.PlayerSet;

        var tm = so.AddComponent<EnemySpawner>();
        tm.levelData = LevelCatalogue.Current;
        tm.RuntimeSet = EnemyFighters.EnemySet;
        tm.spawnTimeRange = SpawnTimeRange;
        tm.firstGroupLevel = FirstGroupLevel;
        tm.minimumEnemies = MinimumEnemies;
        tm.maxEnemies = MaxEnemies;
        tm.poolsize = PoolSize;
        tm.contactsAtLoad = ContactsAtLoad;
        tm.difficultyMultiplier = DifficultyMultiplier;
        tm.spawnTimVariable = SpawnTime;
        tm.enemyCountVariable = EnemyCount;
        tm.currentLevel = AppServices.Progress?.currentLevel ?? PlayerLevel;

        var dc = so.AddComponent<DifficultyController>();
        dc.difficultyCurve = FirstLevel.DifficultyCurve;
        dc.difficultyMultiplier = DifficultyMultiplier;
        dc.gameTime = GameTime;

        // a level-up pauses the enemies and, more briefly, the player; the lists of earlier visits lose their dead calls
        var levels = LevelManager.Instance;
        var stale = new List<EngineObject>();
        foreach (var e in levels.OnLevelUp.Entries)
            if (e.target is not null && !EngineObject.Alive(e.target)) stale.Add(e.target);
        foreach (var t in stale) levels.OnLevelUp.RemoveAll(t);
        levels.OnLevelUp.Add(tm, nameof(tm.OnLevelUp), tm.OnLevelUp);
        levels.OnLevelUp.Add(pm, nameof(pm.OnLevelUp), pm.OnLevelUp);
        return (pm, tm, dc);
    }

    /// <summary>The player's death in this level: the spawner and every enemy freeze, the ramp stops, and the status line says so.</summary>
    public static void WirePlayerDeath(CharacterHealth health)
    {
        health.DeathEvent.Add(() => EnemySpawner.Instance.SetFrozen(true), nameof(EnemySpawner.SetFrozen));
        health.DeathEvent.Add(() => EngineObject.FindFirstObjectByType<DifficultyController>()?.SetFrozen(true), nameof(DifficultyController.SetFrozen));
        health.DeathEvent.Add(Status, nameof(Status.Set), () => Status.Set(DeathLine));
        health.DeathEvent.Add(() => Log.Message(DeathLine.Replace('\n', ' ')), "Log");
    }

    /// <summary>
    /// The main camera under a rig that keeps the player's hip and the nearest threats framed, fading what stands in
    /// its way (<paramref name="occluders"/>, with the yard round the arena); the shake moves the camera beneath it.
    /// </summary>
    internal static void SetUpCamera(IEnumerable<SceneObject>? occluders = null)
    {
        var cam = SceneObject.FindWithTag("MainCamera");
        if (cam is null)
        {
            Log.Warning("Level21: the arena has no main camera");
            return;
        }
        var rig = new SceneObject("CameraRig");
        cam.transform.SetParent(rig.transform, false);
        cam.transform.localPosition = Vector3.Zero;
        cam.transform.localRotation = Quaternion.Identity;
        cam.GetComponent<Camera>()!.fieldOfView = CameraFieldOfView;
        cam.AddComponent<CameraShaker>();
        var follow = rig.AddComponent<FightCamera>();
        follow.playerTag = PlayerFighter.Tag;
        follow.followPart = BodyParts.Hip;
        follow.enemies = EnemyFighters.EnemySet;
        follow.pitch = CameraPitch;
        follow.nearDistance = CameraNear;
        follow.farDistance = CameraFar;
        follow.fill = CameraFill;
        follow.threatRadius = CameraThreatRadius;
        follow.maxThreats = CameraThreats;
        follow.smoothTime = CameraSmoothTime;
        follow.killZoom = CameraKillZoom;
        follow.killSeconds = CameraKillSeconds;
        follow.openingDistance = CameraOpeningDistance;
        follow.openingPitch = CameraOpeningPitch;

        var fader = rig.AddComponent<OccluderFader>();
        fader.fightCamera = follow;
        fader.fadedAlpha = OccluderAlpha;
        fader.fadeTime = OccluderFadeTime;
        if (SceneObject.Find(Arena.YardName) is { } yard) fader.occluders.Add(yard);
        if (occluders is not null) fader.occluders.AddRange(occluders);
    }

    /// <summary>A static block to walk around: crates banded in dark wood, or a stone pillar with a cap.</summary>
    internal static SceneObject Obstacle(string name, Vector3 at, Vector3 size, Transform? parent = null)
    {
        var so = new SceneObject(name, parent);
        so.transform.position = at + new Vector3(0f, size.Y * 0.5f, 0f);
        so.AddComponent<BoxCollider>().size = size;
        bool pillar = name.StartsWith("Pillar", StringComparison.Ordinal);
        so.AddChildLook("look", Mesh.Box, Vector3.Zero, Quaternion.Identity, size, pillar ? Stone : Crate);
        if (pillar)
        {
            so.AddChildLook("cap", Mesh.Box, new Vector3(0f, size.Y * 0.5f, 0f), Quaternion.Identity, new Vector3(size.X * 1.2f, 0.12f, size.Z * 1.2f), Stone * 0.85f);
            so.AddChildLook("base", Mesh.Box, new Vector3(0f, -size.Y * 0.5f + 0.06f, 0f), Quaternion.Identity, new Vector3(size.X * 1.2f, 0.12f, size.Z * 1.2f), Stone * 0.85f);
            return so;
        }
        // dark bands at the top and bottom edges of the crates
        foreach (float y in new[] { -0.42f, 0.42f })
            so.AddChildLook("band", Mesh.Box, new Vector3(0f, y * size.Y, 0f), Quaternion.Identity, new Vector3(size.X + 0.02f, 0.08f, size.Z + 0.02f), CrateBand).castShadows = false;
        return so;
    }

    /// <summary>A spawn gate: a dark ring on the floor with a glowing centre, turned to face the middle of the arena.</summary>
    internal static void SpawnGate(Transform root, int index, Vector3 at)
    {
        var so = new SceneObject("EnemySpawnPoint" + index) { tag = EnemySpawner.SpawnPointTag };
        so.transform.SetParent(root, false);
        var toMiddle = -at with { Y = 0f };
        so.transform.SetPositionAndRotation(at, Quat.LookRotation(Vec3.Normalized(toMiddle)));
        so.AddChildLook("ring", Mesh.Cylinder, new Vector3(0f, 0.004f, 0f), Quaternion.Identity, new Vector3(1.3f, 0.008f, 1.3f), Gate).castShadows = false;
        so.AddChildLook("glow", Mesh.Cylinder, new Vector3(0f, 0.008f, 0f), Quaternion.Identity, new Vector3(0.9f, 0.008f, 0.9f), GateGlow).castShadows = false;
    }
}
