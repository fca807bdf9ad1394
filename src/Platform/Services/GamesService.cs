namespace Tumbleyard.Platform.Services;

using System.Text.Json;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.IO;

/// <summary>
/// The games service (sign-in for leaderboards and achievements): a local service with the same contract as an online one.
/// <list type="bullet">
/// <item><see cref="Initialize"/> with the game's options. A player who signed in on an earlier launch is signed in again at
/// once (the session is kept in "games_service.json" in the data folder), so <see cref="IsSignedIn"/> is already true and
/// <see cref="InitializationComplete"/> follows; with <c>autoSignIn</c> a player who is not signed in is signed in.</item>
/// <item><see cref="SignIn"/> takes <see cref="signInSeconds"/> of real time, then raises <see cref="InitializationComplete"/>
/// (signed in) or, with <see cref="offline"/> (<c>--offline</c>), <see cref="SignInFailed"/>. A sign-in already under way is
/// not started twice.</item>
/// </list>
/// Notices come on the main thread from the frame loop, never from inside the call that caused them; handlers added
/// after <see cref="Initialize"/> in the same frame still hear them. Each outcome is added to the run report's events
/// ("signIn" with "ok" true or false).
/// </summary>
public static class GamesService
{
    public const string SessionFileName = "games_service.json";
    public const float DefaultSignInSeconds = 0.5f;

    /// <summary>No network (<c>--offline</c>): every sign-in fails, and a kept session is not resumed.</summary>
    public static bool offline { get; set; }
    /// <summary>Real seconds a sign-in takes.</summary>
    public static float signInSeconds = DefaultSignInSeconds;

    public static bool isInitialized { get; private set; }
    public static bool cloudSave { get; private set; }
    public static bool autoCloudLoad { get; private set; }
    /// <summary>The signed-in player's id and name, or empty.</summary>
    public static string playerId { get; private set; } = "";
    public static string playerName { get; private set; } = "";
    /// <summary>True while a sign-in is under way.</summary>
    public static bool isSigningIn => signInLeft >= 0f;

    /// <summary>The player is signed in (raised once per sign-in, including a resumed one).</summary>
    public static event Action? InitializationComplete;
    /// <summary>A sign-in did not succeed.</summary>
    public static event Action? SignInFailed;

    static bool signedIn, completePending;
    static float signInLeft = -1f;

    public static bool IsSignedIn() => signedIn;

    /// <summary>Starts the service; a second call is ignored.</summary>
    public static void Initialize(bool enableCloudSave, bool autoSignIn, bool enableAutoCloudLoad)
    {
        if (isInitialized) return;
        isInitialized = true;
        cloudSave = enableCloudSave;
        autoCloudLoad = enableAutoCloudLoad;
        if (!offline && ReadSession() is { } s)
        {
            (playerId, playerName) = s;
            signedIn = true;
            completePending = true;
            Log.Message($"Games service: welcome back, {playerName}");
        }
        else if (autoSignIn) SignIn(enableAutoCloudLoad);
    }

    /// <summary>Signs the player in; the outcome comes as a notice on a later frame.</summary>
    public static void SignIn(bool enableAutoCloudLoad = true)
    {
        if (!isInitialized) { Log.Warning("Games service: sign-in asked for before the service was started"); return; }
        autoCloudLoad = enableAutoCloudLoad;
        if (signedIn || isSigningIn) return;
        signInLeft = Math.Max(0f, signInSeconds);
    }

    /// <summary>Signs the player out and forgets the kept session.</summary>
    public static void SignOut()
    {
        signedIn = false;
        playerId = playerName = "";
        if (sessionHeld) return; // an unreadable kept session is the player's to look at, not ours to delete
        try { File.Delete(SessionPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Games service: could not forget the session: {e.Message}"); }
    }

    static string SessionPath => Path.Combine(Application.persistentDataPath, SessionFileName);

    internal static void Tick(float realDelta)
    {
        if (completePending) { completePending = false; Complete(); }
        if (!isSigningIn) return;
        signInLeft -= realDelta;
        if (signInLeft > 1e-4f) return; // a sum of frame times short of the figure by a rounding error has reached it
        signInLeft = -1f;
        if (offline)
        {
            RunEvents.Add("signIn", new RunEvents.Field("ok", false));
            Raise(SignInFailed);
            return;
        }
        playerId = Guid.NewGuid().ToString("N");
        playerName = string.IsNullOrWhiteSpace(Environment.UserName) ? "Player" : Environment.UserName;
        signedIn = true;
        WriteSession();
        Complete();
    }

    static void Complete()
    {
        RunEvents.Add("signIn", new RunEvents.Field("ok", true));
        Raise(InitializationComplete);
    }

    static void Raise(Action? notice)
    {
        if (notice is null) return;
        // a handler may unsubscribe itself: call each of the handlers there were when the notice came
        foreach (var d in notice.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { Log.Error($"A games-service handler threw: {e}"); }
        }
    }

    static (string id, string name)? ReadSession()
    {
        (string, string)? session = null;
        var result = SafeFile.Load(SessionPath, "Games service: the kept session", "the player signs in again", bytes =>
        {
            using var doc = JsonDocument.Parse(bytes);
            var r = doc.RootElement;
            if (r.ValueKind == JsonValueKind.Object
                && r.TryGetProperty("playerId", out var id) && id.ValueKind == JsonValueKind.String && id.GetString() is { Length: > 0 } i
                && r.TryGetProperty("playerName", out var n) && n.ValueKind == JsonValueKind.String)
            {
                session = (i, n.GetString()!);
                return null;
            }
            return "not a session (an object with \"playerId\" and \"playerName\")";
        });
        sessionHeld = result == SafeFile.LoadResult.Held;
        return session;
    }

    // the kept session could not be read nor moved aside: it stays as it is, and no new session is written over it
    static bool sessionHeld;

    static void WriteSession()
    {
        if (sessionHeld) { Log.Warning($"Games service: the session is not kept: the unreadable '{SessionPath}' stays as it is"); return; }
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("playerId", playerId);
            w.WriteString("playerName", playerName);
            w.WriteEndObject();
        }
        SafeFile.WriteAllBytes(SessionPath, ms.ToArray());
    }

    /// <summary>Back to a service that was never started (engine reset); the kept session file stays.</summary>
    internal static void ResetAll()
    {
        isInitialized = signedIn = completePending = false;
        cloudSave = autoCloudLoad = false;
        playerId = playerName = "";
        signInLeft = -1f;
        sessionHeld = false;
        offline = false;
        signInSeconds = DefaultSignInSeconds;
    }
}
