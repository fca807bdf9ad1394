namespace Tumbleyard.Game.Services;

using System.Collections;
using Tumbleyard.Game.Data;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.IO;
using Tumbleyard.Platform.Services;

/// <summary>
/// The run's advertising: starts the service, keeps whether a video of each kind is ready, paces interstitials (never
/// in the first <see cref="timeBetweenAds"/> seconds, then at most one per that many seconds of game time, on every
/// third round over, only past level 5 and never with <see cref="removeAds"/>), and shows rewarded videos, turning
/// their outcome into the success or failure list of the reward that was asked for. It grants nothing itself: the
/// scenes bind what each reward does.
/// </summary>
public class AdsManager : PersistentSingleton<AdsManager>
{
    public enum RewardType { Revive = 0, DoubleCoins = 1, FreeCash = 2 }

    /// <summary>Rounds between two interstitial attempts, and the level an interstitial needs to be above.</summary>
    public const int RoundsPerInterstitial = 3, InterstitialLevelAbove = 5;
    /// <summary>Real seconds between two looks at a placement that is not ready yet.</summary>
    public const float ReadyPollSeconds = 0.25f;

    /// <summary>The advertising service's identifier of this game (a setting of the build), and that of the phone build.</summary>
    public string gameId = "";
    public string phoneGameId = "";
    public bool testMode;
    public bool isInterstitialAdReady;
    public bool isRewardedAdReady;
    public string rewardedAdPlacementID = AdService.RewardedPlacementId;
    public string interstitialAdPlacementID = AdService.InterstitialPlacementId;
    public CallbackList OnReviveAdSuccess = new(), OnReviveAdFailure = new();
    public CallbackList OnDoubleCoinAdSuccess = new(), OnDoubleCoinAdFailure = new();
    public CallbackList OnFreeCoinsAdSuccess = new(), OnFreeCoinsAdFailure = new();
    public IntVariable? cashCollected;
    public IntVariable? cashCollectedThisRound;
    public IntVariable? freeCoinRewardValue;
    public BoolVariable? removeAds;
    public int roundOverCount;
    public float timeBetweenAds = 60f;
    public float timeElapsedTime;
    public IntVariable? currentLevel;
    public RewardType rewardType = RewardType.DoubleCoins;

    Action<ShowResult>? adCallback;

    public override void Awake()
    {
        base.Awake();
        adCallback = AdCallback;
    }

    public override void Start()
    {
        if (!ReferenceEquals(instance, this)) return;
        if (Application.deviceKind == DeviceKind.Phone) gameId = phoneGameId;
        AdService.Initialize(gameId, testMode);
        timeElapsedTime = timeBetweenAds;
    }

    public override void Update()
    {
        timeElapsedTime -= Time.deltaTime;
        isInterstitialAdReady = AdService.IsReady(interstitialAdPlacementID);
        isRewardedAdReady = AdService.IsReady(rewardedAdPlacementID);
    }

    public void ShowInterstitialAd()
    {
        if (removeAds is not null && removeAds.value) return;
        bool shown = false;
        if (AdService.IsReady(interstitialAdPlacementID) && timeElapsedTime <= 0f && (currentLevel?.value ?? 0) > InterstitialLevelAbove)
        {
            StartCoroutine(ShowAdWhenReady(interstitialAdPlacementID, reward: false));
            timeElapsedTime = timeBetweenAds;
            shown = true;
        }
        RunEvents.Add("interstitialAsked", new RunEvents.Field("shown", shown));
        Log.Debug("ShowIterstitialAd");
    }

    /// <summary>Counts a round over; every third one tries an interstitial, and the count starts again either way.</summary>
    public void OnRoundOver()
    {
        roundOverCount++;
        if (roundOverCount < RoundsPerInterstitial) return;
        ShowInterstitialAd();
        roundOverCount = 0;
    }

    /// <summary>Asks for a rewarded video: 0 revives, 1 doubles the round's coins, anything else gives free coins. Without a ready video nothing happens.</summary>
    public void ShowRewardedAd(int reward)
    {
        rewardType = reward switch { 0 => RewardType.Revive, 1 => RewardType.DoubleCoins, _ => RewardType.FreeCash };
        bool ready = AdService.IsReady(rewardedAdPlacementID);
        RunEvents.Add("rewardedAsked", new("reward", rewardType.ToString()), new("ready", ready));
        if (ready) StartCoroutine(ShowAdWhenReady(rewardedAdPlacementID, reward: true));
    }

    IEnumerator ShowAdWhenReady(string placementId, bool reward)
    {
        while (!AdService.IsReady(placementId)) yield return new WaitForSecondsRealtime(ReadyPollSeconds);
        var video = AdService.GetPlacementContent(placementId);
        if (video is null) yield break;
        video.Show(reward ? adCallback : null);
    }

    /// <summary>A rewarded video's outcome: the success list of the reward asked for when it finished, else its failure list.</summary>
    public void AdCallback(ShowResult result)
    {
        bool granted = result == ShowResult.Finished;
        RunEvents.Add("adReward", new("reward", rewardType.ToString()), new("granted", granted));
        if (granted)
        {
            (rewardType switch { RewardType.Revive => OnReviveAdSuccess, RewardType.DoubleCoins => OnDoubleCoinAdSuccess, _ => OnFreeCoinsAdSuccess }).Invoke();
            Log.Debug("Rewarded ad has completed. The user should be rewarded now.");
        }
        else
        {
            (rewardType switch { RewardType.Revive => OnReviveAdFailure, RewardType.DoubleCoins => OnDoubleCoinAdFailure, _ => OnFreeCoinsAdFailure }).Invoke();
            Log.Debug("Rewarded ad was skipped. The user should NOT be rewarded.");
        }
    }

    /// <summary>Adds coins to the balance (saved at once) and to the round's coins.</summary>
    public void AddCoins(int value)
    {
        if (cashCollected is not null) cashCollected.Add(value);
        AssetPersistence.Instance.Save();
        if (cashCollectedThisRound is not null) cashCollectedThisRound.Add(value);
    }
}
