using Platform;
using Platform.UI;

namespace tumbleyard;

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
    public static Round Create(Canvas canvas, PlayerProgress progress, bool topRightFree)
    {
        MatchAssets.Status.value = "";
        var so = new SceneObject(ObjectName);
        var sc = so.AddComponent(new ScoreController
        {
            currentScore = MatchAssets.Score, currentLevel = progress.currentLevel, comboMultiplier = MatchAssets.Combo,
            highScore = progress.highScore, currentCoinsCollected = progress.cashCollectedThisRound, newBest = MatchAssets.NewBest,
        });
        var su = so.AddComponent(new ScreenStatusUpdater { statusString = MatchAssets.Status, deathStatusString = MatchAssets.DeathStatus });
        var hud = MatchHud.Create(canvas, progress, sc, su, topRightFree);
        return new Round(sc, su, hud);
    }

    /// <summary>The player's verdicts to the score and the status word; its hurt and death too.</summary>
    public static void WirePlayer(SceneObject player, Round round)
    {
        var (sc, su) = (round.score, round.status);
        var tracker = player.GetComponent<CharacterHitMissTracker>();
        if (tracker is not null)
        {
            tracker.playerHitEvent.Add(sc, nameof(sc.PlayerHit), sc.PlayerHit);
            tracker.playerHitEvent.Add(su, nameof(su.OnPlayerHit), su.OnPlayerHit);
            tracker.playerMissEvent.Add(sc, nameof(sc.PlayerMiss), sc.PlayerMiss);
            tracker.playerMissEvent.Add(su, nameof(su.OnPlayerMiss), su.OnPlayerMiss);
        }
        else Log.Warning($"MatchRound: '{player.name}' has no hit/miss tracker; its strikes are not scored");
        if (player.GetComponent<CharacterHealth>() is { } health)
        {
            health.OnHurtEvent.Add(sc, nameof(sc.PlayerGotHit), sc.PlayerGotHit);
            health.OnHurtEvent.Add(su, nameof(su.OnPlayerHurt), su.OnPlayerHurt);
            health.DeathEvent.Add(sc, nameof(sc.PlayerDead), sc.PlayerDead);
            health.DeathEvent.Add(su, nameof(su.OnPlayerDeath), su.OnPlayerDeath);
        }
    }

    /// <summary>An enemy's death to whichever round is under way when it dies (enemies outlive no round, but pools make them early).</summary>
    public static void WireEnemy(SceneObject enemy)
    {
        if (enemy.GetComponent<CharacterHealth>() is not { } health) return;
        health.DeathEvent.Add(null, nameof(ScoreController.EnemyDead), () => EngineObject.FindFirstObjectByType<ScoreController>()?.EnemyDead());
    }
}
