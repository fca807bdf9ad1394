/*
 * Runs the sign-in as the game does at launch and listens to its two notices. Initialize comes
 * first, then the subscriptions, then SignIn if nobody is signed in; the outcome arrives some
 * frames later as one notice. A successful sign-in leaves a session file in the data folder, and
 * Engine.Reset followed by another start plays the next launch, which reads that file. Each test
 * has its own folder, so no session leaks from one to another.
 */
namespace Tumbleyard.Platform.Tests.Services;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.IO;
using Tumbleyard.Platform.Services;
using Tumbleyard.Platform.Tests.Core;

public class GamesServiceTests : EngineTest
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "tumbleyard-games-" + Guid.NewGuid().ToString("N"));
    readonly List<string> notices = new();
    readonly Action onComplete, onFailed;

    public GamesServiceTests()
    {
        onComplete = () => notices.Add("complete");
        onFailed = () => notices.Add("failed");
        Assert.True(Application.TryUseDataFolder(dir, out _));
    }

    public override void Dispose()
    {
        // The events are static and would otherwise keep this instance's handlers after the test.
        GamesService.InitializationComplete -= onComplete;
        GamesService.SignInFailed -= onFailed;
        base.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Subscribing after Initialize is the order under test: a resumed session must not give its
    /// notice inside Initialize, or these handlers would miss it. Each handler is removed before it
    /// is added, so a second start in one test does not make it hear twice.
    /// </summary>
    void StartAsTheGameDoes()
    {
        GamesService.Initialize(enableCloudSave: false, autoSignIn: true, enableAutoCloudLoad: true);
        GamesService.InitializationComplete -= onComplete;
        GamesService.SignInFailed -= onFailed;
        GamesService.InitializationComplete += onComplete;
        GamesService.SignInFailed += onFailed;
        // With autoSignIn on, Initialize brings about a sign-in by itself, so this call can meet
        // one under way; the tests still expect a single notice.
        if (!GamesService.IsSignedIn()) GamesService.SignIn();
    }

    [Fact]
    public void A_sign_in_succeeds_after_a_moment_and_is_resumed_at_the_next_launch()
    {
        StartAsTheGameDoes();
        Assert.False(GamesService.IsSignedIn());
        Assert.True(GamesService.isSigningIn);
        // The sign-in must take more than 20 frames and at most 40.
        Frames(20);
        Assert.Empty(notices);
        Frames(20);
        Assert.Equal(["complete"], notices);
        Assert.True(GamesService.IsSignedIn());
        Assert.NotEmpty(GamesService.playerId);
        Assert.True(File.Exists(Path.Combine(dir, GamesService.SessionFileName)));
        string id = GamesService.playerId;

        // the next launch: signed in at once, no sign-in started, and the notice still comes
        Engine.Reset();
        notices.Clear();
        StartAsTheGameDoes();
        Assert.True(GamesService.IsSignedIn());
        Assert.False(GamesService.isSigningIn);
        Assert.Equal(id, GamesService.playerId);
        Frames(1);
        Assert.Equal(["complete"], notices);
        // Waits well past a sign-in's length to show that the resumed session gives no second
        // notice.
        Frames(60);
        Assert.Equal(["complete"], notices);
    }

    [Fact]
    public void Offline_the_sign_in_fails_and_a_kept_session_is_not_resumed()
    {
        GamesService.offline = true;
        StartAsTheGameDoes();
        Frames(60);
        Assert.Equal(["failed"], notices);
        Assert.False(GamesService.IsSignedIn());
        Assert.Equal("false", Assert.Single(RunEvents.OfType("signIn"))["ok"]);

        // Signs in once online to leave a session file. This works only because Reset also takes
        // back the offline switch set above.
        Engine.Reset();
        GamesService.Initialize(false, true, true);
        Frames(60);
        Assert.True(GamesService.IsSignedIn());
        Engine.Reset();
        // Drops what the online run may have noted, so only the offline start is judged.
        notices.Clear();
        GamesService.offline = true;
        StartAsTheGameDoes();
        Frames(60);
        Assert.Equal(["failed"], notices);
    }

    [Fact]
    public void A_handler_that_unsubscribes_itself_and_an_unreadable_session_are_handled()
    {
        File.WriteAllText(Path.Combine(dir, GamesService.SessionFileName), "{ not json");
        int heard = 0;
        Action? once = null;
        // The handler removes itself while the event is being raised, which must not disturb the
        // raising.
        once = () => { heard++; GamesService.InitializationComplete -= once; };
        GamesService.Initialize(false, true, true);
        GamesService.InitializationComplete += once;
        Frames(60);
        Assert.Equal(1, heard);
        Assert.True(GamesService.IsSignedIn());
        Assert.True(Log.Contains(GamesService.SessionFileName + "' could not be read", LogLevel.Error));
        // The broken file is kept under another name, and the player is signed in anew.
        Assert.Single(Directory.GetFiles(dir, GamesService.SessionFileName + ".unreadable-*"));
    }
}
