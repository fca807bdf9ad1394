namespace Tumbleyard.Game.App;

using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Match;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Input;
using Tumbleyard.Platform.Rendering;
using Tumbleyard.Platform.UI;

/// <summary>
/// Stands in the demo brawl's scene: ends the demo at the player's first touch, when the bot's fighter goes down, or when
/// it has played long enough; and says over the match that this is a demo.
/// </summary>
public class DemoWatcher : Component
{
    float played;
    PlayerManager? players;
    CharacterHealth? health;

    public override void Awake()
    {
        var canvas = Widgets.Canvas("DemoCanvas");
        canvas.sortingOrder = 50;
        // low over the floor, above the match's power bar and hints, clear of its banners at the top
        var plate = Widgets.Panel("DemoPlate", canvas.transform, new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(520f, 52f), new Color(0.05f, 0.06f, 0.1f, 0.78f), 16f);
        plate.raycastTarget = false;
        var banner = Widgets.Label("DemoCaption", plate.transform, DemoBrawl.caption, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500f, 48f),
            28f, TextAnchor.MiddleCenter, Widgets.AccentColor);
        banner.bold = true;
        banner.raycastTarget = false;
        canvas.transform.SetParent(transform);
    }

    public override void Update()
    {
        played += Time.unscaledDeltaTime;
        if (played > DemoBrawl.settleSeconds && Input.playerTouched) { DemoBrawl.End("the player took over"); return; }
        if (played >= DemoBrawl.longestSeconds) { DemoBrawl.End("it had played long enough"); return; }
        players ??= EngineObject.FindFirstObjectByType<PlayerManager>();
        if (health is null && players?.currentPlayer is { } player) health = player.GetComponent<CharacterHealth>();
        if (health is { alive: false }) DemoBrawl.End("the bot's fighter went down");
    }
}
