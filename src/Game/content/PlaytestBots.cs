namespace Tumbleyard.Game.Content;

using Tumbleyard.Game.App;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Data;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.UI;
using static Tumbleyard.Game.App.TutorialManager;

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
        // a straight punch lands best from 0.7 to 0.9 m, hip to hip
        t.strikeRange = 0.9f;
        t.closeInDistance = 0.75f;
        t.tooCloseDistance = 0.5f;
        // the punch and the kick reach full power after 0.85 s (1300 × (1 + 2 t) = 3500)
        t.fullChargeSeconds = 0.9f;
        t.recoverSeconds = 0.35f;
        // the enemies reach 1.1 to 1.45 m; charging a little beyond that is safe
        t.readyDistance = 1.7f;
        t.readyBand = 0.15f;
        t.retreatSeconds = 0.4f;
        // half a charge already hits hard enough to stop a wind-up
        t.counterSeconds = 0.15f;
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
        bot.practiceTarget = LessonTarget;
        bot.answer = LessonAnswer;
        return bot;
    }

    static TutorialManager? lesson;

    /// <summary>The scene's tutorial, while it still teaches.</summary>
    static TutorialManager? Lesson()
    {
        if (lesson is null || !EngineObject.Alive(lesson)) lesson = EngineObject.FindFirstObjectByType<TutorialManager>();
        return lesson is { curState: not FSMState.DoNothing } ? lesson : null;
    }

    /// <summary>The practice target while the lesson asks for a hold and a release on it.</summary>
    static Vector3? LessonTarget()
        => Lesson() is { curState: FSMState.ShowTutorial_1 or FSMState.ShowTutorial_2, currentTutorialObject: { } target } ? target.transform.position : null;

    /// <summary>
    /// The middle of the dialogue's "No" while it asks whether to keep the tutorial: the bot has had the lesson, as a
    /// player who answers it has.
    /// </summary>
    static Vector2? LessonAnswer()
    {
        if (Lesson() is not { curState: FSMState.ShowTutorialContinueMessage }) return null;
        if (SceneObject.Find(LevelTutorial.NoName) is not { activeInHierarchy: true } no || no.GetComponent<RectTransform>() is not { } rect) return null;
        var r = rect.screenRect;
        return new Vector2(r.X + r.Z * 0.5f, r.Y + r.W * 0.5f);
    }
}
