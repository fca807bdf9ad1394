namespace Tumbleyard.Game.Match;

using Tumbleyard.Game.Data;
using Tumbleyard.Platform.Core;

/// <summary>
/// The status word over the fight: a random praise when the player's strike lands, a random scorn when it misses or the
/// player dies, "Ouch!" when the player is hurt. Writes it into <see cref="statusString"/> for a label to show and then
/// raises the good or the bad list. A player who fights well hears more praise than scorn: a miss is only mocked once
/// <see cref="missesBeforeScorn"/> misses have come in a row, and nothing is said while <see cref="quiet"/> (a lesson
/// under way).
/// </summary>
public class ScreenStatusUpdater : Component
{
    public StringVariable? statusString;
    /// <summary>Authored for the death screen; not written here.</summary>
    public StringVariable? deathStatusString;
    public CallbackList OnUpdateGoodStatus = new(), OnUpdateBadStatus = new();

    /// <summary>Praise, by index. Each keeps its space before the final mark.</summary>
    public static readonly IReadOnlyList<string> Praise =
        ["WOW !", "GREAT !", "POW !", "GET'EM !", "KAPOW !", "BOOM !", "AMAZING !", "OMGGGG !", "COOL !", "AWESOME !"];
    /// <summary>Scorn, by index.</summary>
    public static readonly IReadOnlyList<string> Scorn =
        ["Bad !", "You Missed !", "Weak !", "Focus !", "What ?!", "Shame !", "Quit Now !", "Why ?!", ":( !"];
    public const string HurtStatus = "Ouch!";

    /// <summary>Misses in a row before one is mocked (1: every miss).</summary>
    public int missesBeforeScorn = 1;
    /// <summary>No status words at all while set.</summary>
    public bool quiet;
    int missesInARow;

    readonly string[] goodStatus = [.. Praise];
    readonly string[] badStatus = [.. Scorn];

    public void OnPlayerHit()
    {
        missesInARow = 0;
        Show(Pick(goodStatus), OnUpdateGoodStatus);
    }

    public void OnPlayerMiss()
    {
        // the word is drawn whether or not it is said, so the rest of the round draws the same numbers either way
        var word = Pick(badStatus);
        if (++missesInARow < missesBeforeScorn) return;
        Show(word, OnUpdateBadStatus);
    }

    public void OnPlayerHurt() => Show(HurtStatus, OnUpdateBadStatus);
    public void OnPlayerDeath() => Show(Pick(badStatus), OnUpdateBadStatus);

    static string Pick(string[] texts) => texts[GameRandom.Range(0, texts.Length)];

    /// <summary>Ends the quiet of a lesson.</summary>
    public void Speak() => quiet = false;

    void Show(string text, CallbackList then)
    {
        if (quiet) return;
        if (statusString is not null) statusString.value = text;
        else Log.Warning($"ScreenStatusUpdater on '{name}' has no text variable to show \"{text}\" in");
        then.Invoke();
    }
}
