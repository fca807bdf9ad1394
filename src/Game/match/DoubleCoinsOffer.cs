namespace Tumbleyard.Game.Match;

using Tumbleyard.Game.Data;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.UI;

/// <summary>
/// The round-over screen's offer to double the round's coins for a video: it pays once per round, however often the
/// button is pressed or a video finishes, and then its button stays pressed-out and says so.
/// </summary>
public class DoubleCoinsOffer : Component
{
    public Button? button;
    public Text? caption;
    public string usedCaption = "Coins doubled";
    public IntVariable? roundCoins;
    /// <summary>Asks for the video (the rewarded placement, reward "double coins").</summary>
    public Action? askForVideo;
    /// <summary>Pays the coins: the balance and the round's coins each gain the value.</summary>
    public Action<int>? pay;
    public bool used;

    /// <summary>The button's press: a video, unless the round's coins were doubled already.</summary>
    public void Ask()
    {
        if (used) return;
        askForVideo?.Invoke();
    }

    /// <summary>A video finished: the round's coins once more, the first time only.</summary>
    public void Granted()
    {
        if (used) return;
        used = true;
        int coins = roundCoins?.value ?? 0;
        pay?.Invoke(coins);
        RunEvents.Add("coinsDoubled", new RunEvents.Field("coins", coins));
        if (button is not null) button.interactable = false;
        if (caption is not null) caption.text = usedCaption;
    }
}
