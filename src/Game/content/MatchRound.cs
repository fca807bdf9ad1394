namespace Tumbleyard.Game.Content;

using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Combat;
using Tumbleyard.Game.Match;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.UI;

/// <summary>
/// A round's scoring and its display: the score and status keepers, the HUD over them, and the callback lists that feed
/// them from the player's verdicts, hurt and death and from the enemies' deaths.
/// </summary>
public static class MatchRound
{
    public const string ObjectName = "Match";

    public sealed record Round(ScoreController score, ScreenStatusUpdater status, MatchHud.Parts hud);

    /// <summary>
    /// Makes the round on <paramref name="canvas"/>: build it before the player's fighter, whose health takes the health bar
    /// when it is enabled.
    /// </summary>
    /// <summary>A miss is mocked only when it is the second in a row: one slip after a landed strike goes unremarked.</summary>
    public const int MissesBeforeScorn = 2;

    public static Round Create(Canvas canvas, PlayerProgress progress, bool topRightFree)
    {
        MatchAssets.Status.value = "";
        var so = new SceneObject(ObjectName);
        var sc = so.AddComponent(new ScoreController
        {
            currentScore = MatchAssets.Score, currentLevel = progress.currentLevel, comboMultiplier = MatchAssets.Combo,
            highScore = progress.highScore, currentCoinsCollected = progress.cashCollectedThisRound, newBest = MatchAssets.NewBest,
        });
        var su = so.AddComponent(new ScreenStatusUpdater
        {
            statusString = MatchAssets.Status, deathStatusString = MatchAssets.DeathStatus, missesBeforeScorn = MissesBeforeScorn,
        });
        var hud = MatchHud.Create(canvas, progress, sc, su, topRightFree);
        return new Round(sc, su, hud);
    }

    /// <summary>
    /// The player's verdicts to the round's score and status word, its hurt and death too. Wired on the fighter's template,
    /// so each call goes to the round of the scene the fighter is in when it happens.
    /// </summary>
    public static void WirePlayer(SceneObject player)
    {
        var tracker = player.GetComponent<CharacterHitMissTracker>();
        if (tracker is not null)
        {
            tracker.playerHitEvent.Add(() => Score?.PlayerHit(), nameof(ScoreController.PlayerHit));
            tracker.playerHitEvent.Add(() => Status?.OnPlayerHit(), nameof(ScreenStatusUpdater.OnPlayerHit));
            tracker.playerMissEvent.Add(() => Score?.PlayerMiss(), nameof(ScoreController.PlayerMiss));
            tracker.playerMissEvent.Add(() => Status?.OnPlayerMiss(), nameof(ScreenStatusUpdater.OnPlayerMiss));
        }
        else Log.Warning($"MatchRound: '{player.name}' has no hit/miss tracker; its strikes are not scored");
        if (player.GetComponent<CharacterHealth>() is { } health)
        {
            health.OnHurtEvent.Add(() => Score?.PlayerGotHit(), nameof(ScoreController.PlayerGotHit));
            health.OnHurtEvent.Add(() => Status?.OnPlayerHurt(), nameof(ScreenStatusUpdater.OnPlayerHurt));
            health.OnHurtEvent.Add(MatchAssets.Turns, nameof(AttackTurns.GiveGrace), MatchAssets.Turns.GiveGrace);
            health.DeathEvent.Add(() => Score?.PlayerDead(), nameof(ScoreController.PlayerDead));
            health.DeathEvent.Add(() => Status?.OnPlayerDeath(), nameof(ScreenStatusUpdater.OnPlayerDeath));
        }
    }

    static ScoreController? score;
    static ScreenStatusUpdater? status;

    /// <summary>The round under way, if any (none in scenes without one).</summary>
    static ScoreController? Score => EngineObject.Alive(score) ? score : score = EngineObject.FindFirstObjectByType<ScoreController>();
    static ScreenStatusUpdater? Status => EngineObject.Alive(status) ? status : status = EngineObject.FindFirstObjectByType<ScreenStatusUpdater>();

    /// <summary>An enemy's death to whichever round is under way when it dies (enemies outlive no round, but pools make them early).</summary>
    public static void WireEnemy(SceneObject enemy)
    {
        if (enemy.GetComponent<CharacterHealth>() is not { } health) return;
        health.DeathEvent.Add(() => Score?.EnemyDead(), nameof(ScoreController.EnemyDead));
    }
}
