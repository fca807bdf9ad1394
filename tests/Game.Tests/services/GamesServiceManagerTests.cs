/*
 * Steps the game through whole launches and reads the static sign-in state and the log: a first
 * launch signs in over time, and a second resumes that session at once. An offline start ends with
 * nobody signed in.
 */
namespace Tumbleyard.Game.Tests.Services;

using Tumbleyard.Game.Content;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Services;

public sealed class GamesServiceManagerTests : TempDataFolderTest
{
    [Fact]
    public void TheFirstLaunchSignsInAndTheNextResumesTheSessionWithoutASignIn()
    {
        Launch();
        Assert.True(GamesService.isSigningIn);
        // Seconds become frames at 60 a second, with two spare to carry the sign-in past its end.
        Frames((int)(GamesService.signInSeconds * 60f) + 2);
        Assert.True(GamesService.IsSignedIn());
        Assert.True(Log.Contains("User logged in successfully."));

        Launch();
        Assert.True(GamesService.IsSignedIn());
        Assert.False(GamesService.isSigningIn);
    }

    [Fact]
    public void OfflineTheSignInFailureIsLoggedAndTheGameGoesOn()
    {
        Engine.Reset();
        GamesService.offline = true;
        AppServices.Ensure();
        Frames((int)(GamesService.signInSeconds * 60f) + 3);
        Assert.False(GamesService.IsSignedIn());
        Assert.True(Log.Contains("User login failed."));
    }
}
