using Platform;

namespace tumbleyard;

/// <summary>
/// The playtest bot's tuning, and the run's choice of bot (--bot): when one is chosen, every player fighter built gets
/// it, playing through the same keys, pointer and button a person would use.
/// </summary>
public static class PlaytestBots
{
    /// <summary>The policy --bot chose; null plays by hand.</summary>
    public static BotPolicy? policy;

    static BotTuning? tuning;

    /// <summary>Distances in metres, times in seconds of game time.</summary>
    public static BotTuning Tuning => tuning ??= Make();

    static BotTuning Make()
    {
        var t = DataAsset.Create<BotTuning>("PlaytestBotTuning");
        t.engageDistance = 5f;
        t.strikeRange = 1.1f;
        t.closeInDistance = 0.9f;
        t.tooCloseDistance = 0.55f;
        // the punch and the kick reach full power after 0.85 s (1300 × (1 + 2 t) = 3500)
        t.fullChargeSeconds = 0.9f;
        t.recoverSeconds = 0.35f;
        t.dodgeDistance = 1.6f;
        t.mashHoldSeconds = new RangedFloat { minValue = 0.05f, maxValue = 0.15f };
        t.mashGapSeconds = new RangedFloat { minValue = 0.08f, maxValue = 0.25f };
        t.mashAimJitter = 0.6f;
        t.keyThreshold = 0.38f;
        return t;
    }

    /// <summary>Puts the chosen bot (if any) on a player fighter being built.</summary>
    public static void Attach(SceneObject root)
    {
        if (policy is { } p) Add(root, p);
    }

    /// <summary>Puts a bot of <paramref name="p"/> on a fighter, fighting the enemies.</summary>
    public static PlaytestBot Add(SceneObject root, BotPolicy p)
    {
        var bot = root.AddComponent<PlaytestBot>();
        bot.policy = p;
        bot.tuning = Tuning;
        bot.opponents = EnemyFighters.EnemySet;
        return bot;
    }
}
