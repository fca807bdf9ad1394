namespace Tumbleyard.Game.Match;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Rendering;
using Tumbleyard.Platform.UI;

/// <summary>
/// Places <see cref="card"/>, each time its screen is shown, against the screen's edge away from the player's fighter:
/// the right edge while the fighter stands on the left half of the picture or in its middle, the left edge when it lies
/// on the right half (a fighter thrown as it went down is not always in the middle), so the card's buttons sit clear of
/// the fighter and of the points round it that a strike aims at. <see cref="margin"/> pixels from the edge,
/// <see cref="height"/> pixels from the middle upwards.
/// </summary>
public class CardClearOfThePlayer : Component
{
    public RectTransform? card;
    public float margin;
    public float height;

    /// <summary>True while the card is at the left edge.</summary>
    public bool atLeft { get; private set; }

    public override void OnEnable()
    {
        if (card is null) return;
        atLeft = PlayerOnTheRight();
        var anchor = new Vector2(atLeft ? 0f : 1f, 0.5f);
        card.SetAnchor(anchor);
        card.pivot = anchor;
        card.anchoredPosition = new Vector2(atLeft ? margin : -margin, height);
    }

    static bool PlayerOnTheRight()
    {
        var player = PlayerManager.Instance.currentPlayer;
        if (!Alive(player) || Camera.main is not { } cam) return false;
        var at = player.bpHolder is { } body && body.bodyPartsName.TryGetValue("hip", out var hip) && hip ? hip.transform.position : player.transform.position;
        var c = cam.WorldToCameraPoint(at);
        return c.Z > 0f && cam.WorldToScreenPoint(at).X > cam.pixelWidth * 0.5f;
    }
}
