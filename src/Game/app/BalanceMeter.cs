namespace Tumbleyard.Game.App;

using System.Text.Json;
using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Combat;
using Tumbleyard.Game.Match;
using Tumbleyard.Platform.Core;

/// <summary>
/// Measures how a round plays, from the scene's load to the player's first death: the player's strikes and what they
/// did (judged, applied, by which limb), damage both ways, kills by enemy kind and how long each took, falls with and
/// without a hit, enemies stuck on their way in, crowding and turn-taking round the player, coins, the best combo, and
/// every launch of a fighter high into the air against the time a thrown body takes. The run report writes it as its
/// "balance" summary; the balance benchmark reads the same figures.
/// </summary>
public sealed partial class BalanceMeter : IReportSection
{
    public static readonly BalanceMeter Instance = new();

    /// <summary>A fighter whose chest leans further than this, in degrees, is down; it is up again below <see cref="UpTilt"/>.</summary>
    public const float DownTilt = 60f, UpTilt = 30f;
    /// <summary>A fall within this many seconds of an applied hit, or of the landing from the flight it began, is a fall from the hit.</summary>
    public const float HitFallWindow = 1.5f;
    /// <summary>An approaching enemy that stays within <see cref="StuckRadius"/> metres for this many seconds is stuck.</summary>
    public const float StuckSeconds = 5f, StuckRadius = 0.5f;
    /// <summary>Enemies within this many metres of the player crowd it; this many or more at once is a crowd.</summary>
    public const float CrowdRadius = 2f;
    public const int CrowdCount = 3;
    /// <summary>
    /// A hip that rose to this many metres above what is below it is a launch; it has landed again once less than
    /// <see cref="LandHeight"/> above something that holds it up (the floor, the top of a crate or a pillar, another fighter).
    /// </summary>
    public const float LaunchHeight = 3f, LandHeight = 1.3f;

    bool measuring, over;
    float startedAt, endedAt;
    CharacterRuntimeSet? players, enemies;
    LevelManager? levels;
    ScoreController? score;
    int coinsAtStart;

    BalanceMeter()
    {
        CharacterThinker.HitApplied += OnHit;
        HitMissTracker.Judged += OnVerdict;
        CharacterHealth.Died += OnDeath;
        OnJointBreakScript.TargetStruck += OnTargetStruck;
        Engine.BeforeFrame += Sample;
        SceneManager.sceneLoaded += (_, _) => Begin();
        Engine.ResetHooks += Clear;
    }

    /// <summary>Adds the summary to the run report and watches the given sides (content hands them over).</summary>
    public static void Install(CharacterRuntimeSet players, CharacterRuntimeSet enemies)
    {
        Instance.players = players;
        Instance.enemies = enemies;
        if (!RunReport.Sections.Contains(Instance)) RunReport.Sections.Add(Instance);
    }

    /// <summary>The round has ended: the player fell for the first time.</summary>
    public bool Over => over;
    /// <summary>Game seconds measured so far.</summary>
    public float RoundSeconds => (over ? endedAt : Time.time) - startedAt;

    void Begin()
    {
        Clear();
        measuring = true;
        startedAt = Time.time;
        levels = EngineObject.FindFirstObjectByType<LevelManager>(includeInactive: true);
        score = EngineObject.FindFirstObjectByType<ScoreController>();
        coinsAtStart = levels?.cashCollectedThisRound?.value ?? 0;
    }

    bool Counting => measuring && !over;

    public void WriteSummary(Utf8JsonWriter w)
    {
        w.WriteStartObject("balance");
        WriteFigures(w);
        w.WriteEndObject();
    }
}
