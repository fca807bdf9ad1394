namespace Tumbleyard.Game.Content;

using Tumbleyard.Game.App;
using Tumbleyard.Game.Data;
using Tumbleyard.Game.Services;
using Tumbleyard.Platform.Core;

/// <summary>
/// The run's services made beside the progress: the ads manager (this build's game identifier, the free-coins reward,
/// the coin balance, the level that gates interstitials and the ad-free setting), the games-service sign-in, the frame-rate cap and the saved render scale.
/// </summary>
public static class ShellServices
{
    /// <summary>The advertising service's identifier of this desktop build.</summary>
    public const string AdsGameId = "tumbleyard-desktop";
    /// <summary>The frame-rate cap of a desktop build.</summary>
    public const int FrameRate = 60;
    /// <summary>Coins a finished free-coins video gives.</summary>
    public const int FreeCoins = 100;
    /// <summary>Coins a paid continue costs.</summary>
    public const int ContinuePrice = 50;
    /// <summary>Seconds the continue offer waits.</summary>
    public const float ContinueSeconds = 5f;

    public static readonly IntVariable FreeCoinReward = Int("FreeCoinRewardValue", FreeCoins);
    public static readonly IntVariable ResurrectionCost = Int("ResurrectionCost", ContinuePrice);

    /// <summary>Makes the managers once per run, after the progress they read.</summary>
    public static void Ensure(PlayerProgress? p)
    {
        if (EngineObject.FindFirstObjectByType<AdsManager>(includeInactive: true) is not null) return;
        var so = new SceneObject("PlatformServices");
        so.AddComponent(new AdsManager
        {
            gameId = AdsGameId, testMode = true,
            cashCollected = p?.cashCollected, cashCollectedThisRound = p?.cashCollectedThisRound,
            freeCoinRewardValue = FreeCoinReward, removeAds = p?.removeAds, currentLevel = p?.currentLevel,
        });
        so.AddComponent<GamesServiceManager>();
        so.AddComponent(new FrameRateSetter { targetFrameRate = FrameRate });
        so.AddComponent<ScreenResolution>();
        Engine.WakeNow(so);
    }

    static IntVariable Int(string name, int value)
    {
        var v = DataAsset.Create<IntVariable>(name);
        v.value = value;
        return v;
    }
}
