using Platform;

namespace tumbleyard;

/// <summary>
/// The status word over the fight: a random praise when the player's strike lands, a random scorn when it misses or the
/// player dies, "Ouch!" when the player is hurt. Writes it into <see cref="statusString"/> for a label to show and then
/// raises the good or the bad list.
/// </summary>
public class ScreenStatusUpdater : Component
{
    public SO.StringVariable? statusString;
    /// <summary>Authored for the death screen; not written here.</summary>
    public SO.StringVariable? deathStatusString;
    public CallbackList OnUpdateGoodStatus = new(), OnUpdateBadStatus = new();

    /// <summary>Praise, by index. Each keeps its space before the final mark.</summary>
    public static readonly IReadOnlyList<string> Praise =
        ["WOW !", "GREAT !", "POW !", "GET'EM !", "KAPOW !", "BOOM !", "AMAZING !", "OMGGGG !", "COOL !", "AWESOME !"];
    /// <summary>Scorn, by index.</summary>
    public static readonly IReadOnlyList<string> Scorn =
        ["Bad !", "You Missed !", "Weak !", "Focus !", "What ?!", "Shame !", "Quit Now !", "Why ?!", ":( !"];
    public const string HurtStatus = "Ouch!";

    readonly string[] goodStatus = [.. Praise];
    readonly string[] badStatus = [.. Scorn];

    public void OnPlayerHit() => Show(Pick(goodStatus), OnUpdateGoodStatus);
    public void OnPlayerMiss() => Show(Pick(badStatus), OnUpdateBadStatus);
    public void OnPlayerHurt() => Show(HurtStatus, OnUpdateBadStatus);
    public void OnPlayerDeath() => Show(Pick(badStatus), OnUpdateBadStatus);

    static string Pick(string[] texts) => texts[GameRandom.Range(0, texts.Length)];

    void Show(string text, CallbackList then)
    {
        if (statusString is not null) statusString.value = text;
        else Log.Warning($"ScreenStatusUpdater on '{name}' has no text variable to show \"{text}\" in");
        then.Invoke();
    }
}
