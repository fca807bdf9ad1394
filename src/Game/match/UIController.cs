namespace Tumbleyard.Game.Match;

using Tumbleyard.Game.Data;
using Tumbleyard.Game.Services;
using Tumbleyard.Platform.Animation;
using Tumbleyard.Platform.Core;

/// <summary>
/// The gameplay interface's switchboard: when the round ends it chooses which continue options the offer shows (a
/// rewarded video while one is ready, coins while the balance covers the revive), and each frame it tells the upgrade
/// buttons whether one step (100 coins) is affordable and mirrors <see cref="highlightInfo"/> into the interface's
/// "HighLightInfo" parameter.
/// </summary>
public class UIController : Component
{
    public const string HighlightParameter = "HighLightInfo";
    static readonly int HighlightId = Animator.StringToHash(HighlightParameter);

    public CallbackList updateCashUI = new();
    public CallbackList gotEnoughCash = new(), notEnoughCash = new();
    public CallbackList adAvailable = new(), adUnavailable = new();
    public CallbackList continueAvailable = new(), continueUnavailable = new();
    public IntVariable? cashValue;
    public IntVariable? resurrectionCost;
    public bool highlightInfo;
    public Animator? GameUIAnimator;
    public CallbackList upgradeCashAvailable = new(), upgradeCashUnavailable = new();

    /// <summary>Whether a rewarded video is ready; the ads manager's flag unless a scene or test sets another source.</summary>
    public Func<bool> rewardedAdReady = () => AdsManager.Instance.isRewardedAdReady;

    public override void Start() => GameUIAnimator = GetComponent<Animator>();

    public void HighlightInfo(bool value) => highlightInfo = value;

    /// <summary>The continue offer: whether any way to continue exists, whether a video can pay for it, whether coins can.</summary>
    public void OnGameEnd()
    {
        bool ad = rewardedAdReady();
        int cash = cashValue?.value ?? 0, cost = resurrectionCost?.value ?? 0;
        if (ad || cash >= cost)
        {
            continueAvailable.Invoke();
            Log.Debug("ContinueAvailable");
        }
        else
        {
            continueUnavailable.Invoke();
            Log.Debug("ContinueUnAvailable");
        }
        if (ad) adAvailable.Invoke();
        else adUnavailable.Invoke();
        if (cash < cost) notEnoughCash.Invoke();
        else gotEnoughCash.Invoke();
    }

    public override void Update()
    {
        if (GameUIAnimator is not null) GameUIAnimator.SetBool(HighlightId, highlightInfo);
        if ((cashValue?.value ?? 0) < PlayerManager.UpgradePrice) upgradeCashUnavailable.Invoke();
        else upgradeCashAvailable.Invoke();
    }
}
