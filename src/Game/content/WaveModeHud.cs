namespace Tumbleyard.Game.Content;

using Tumbleyard.Game.Data;
using Tumbleyard.Game.Effects;
using Tumbleyard.Game.Match;
using Tumbleyard.Platform.Rendering;
using Tumbleyard.Platform.UI;

/// <summary>
/// The wave mode's screen: the round's banner across the middle ("Get Ready !", "Boss Round !", "Next Wave : ...",
/// "Level Cleared !"), shown for a few seconds each time; a panel at the top right with the wave, the enemies' strength
/// and the kill count; the way back to the menu at the top left; the status line and the help line; and, when the
/// player's fighter goes down, a card offering the round again or the menu.
/// </summary>
public static class WaveModeHud
{
    public const string BannerName = "WaveBanner", HomeName = "WaveHomeButton", LostName = "RoundLost", RetryName = "WaveRetryButton";
    /// <summary>Seconds the banner stays up.</summary>
    public const float BannerTime = 2.5f;
    static readonly Color BannerColor = new(0.1f, 0.08f, 0.06f, 0.8f), BannerText = new(1f, 0.86f, 0.35f);

    public static Canvas CreateCanvas() => Widgets.Canvas("Canvas");

    /// <summary>The wave mode's own widgets on <paramref name="canvas"/>, round the match display's corners.</summary>
    public static Canvas Create(Canvas canvas, EnemyWaveSpawner spawner)
    {
        var help = Widgets.Panel("Help", canvas.transform, new Vector2(0.5f, 0f), new Vector2(0f, 18f), new Vector2(860f, 44f), cornerRadius: 22f);
        help.raycastTarget = false;
        Widgets.FillLabel(help.transform, PlaygroundHud.HelpText, 20f);

        MenuLook.SceneButton(HomeName, canvas.transform, "Menu", new Vector2(0f, 1f), new Vector2(MatchHud.Margin, -MatchHud.PlayerPanelBottom - 10f), new Vector2(130f, 48f),
            MainMenu.SceneName, "ButtonClick", MenuLook.BackColor);

        var status = Widgets.Label(Level21Hud.StatusName, canvas.transform, "", new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(900f, 60f),
            fontSize: 36f, alignment: TextAnchor.MiddleCenter);
        status.raycastTarget = false;
        status.sceneObject.AddComponent<UpdateStringTextValue>().inputValue = WaveMode.Status;

        var banner = Widgets.Panel(BannerName, canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 140f), new Vector2(720f, 96f),
            BannerColor, cornerRadius: 24f);
        banner.raycastTarget = false;
        var bannerText = Widgets.FillLabel(banner.transform, "", 48f, TextAnchor.MiddleCenter, BannerText);
        bannerText.bold = true;
        bannerText.sceneObject.AddComponent<UpdateStringTextValue>().inputValue = WaveMode.Alert;
        var hide = banner.sceneObject.AddComponent<DisableAfterSeconds>();
        var bannerObject = banner.sceneObject;
        void Show()
        {
            bannerObject.SetActive(true);
            hide.DisableAfter(BannerTime);
        }
        spawner.OnRoundBeginMessage.Add(Show, "ShowBanner");
        spawner.OnAlertStatusEvent.Add(Show, "ShowBanner");
        bannerObject.SetActive(false);

        const float row = 34f;
        // under the coins in the top-right corner
        var panel = Widgets.Panel("WaveStats", canvas.transform, new Vector2(1f, 1f), new Vector2(-MatchHud.Margin, -MatchHud.PlayerPanelBottom - 10f), new Vector2(300f, row * 4 + 20f), cornerRadius: 14f);
        panel.raycastTarget = false;
        string[] captions = ["Wave", "Enemy health", "Enemy power", "Kills"];
        var values = new Text[captions.Length];
        for (int i = 0; i < captions.Length; i++)
        {
            var y = -10f - row * i;
            Widgets.Label("Caption" + i, panel.transform, captions[i], new Vector2(0f, 1f), new Vector2(16f, y), new Vector2(170f, row), 22f).raycastTarget = false;
            values[i] = Widgets.Label("Value" + i, panel.transform, "", new Vector2(1f, 1f), new Vector2(-16f, y), new Vector2(110f, row), 22f, TextAnchor.MiddleRight, Widgets.AccentColor);
            values[i].raycastTarget = false;
        }
        values[0].sceneObject.AddComponent<UpdateTextValue>().inputValue = WaveMode.WaveNumber;

        var lost = Widgets.Panel(LostName, canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(460f, 220f), MenuLook.Card, cornerRadius: 18f);
        MenuLook.Title(lost.transform, "Round lost");
        MenuLook.SceneButton(RetryName, lost.transform, "Retry", new Vector2(0f, 0f), new Vector2(28f, 26f), new Vector2(190f, 60f),
            WaveMode.SceneName, "ButtonClick", new Color(0.2f, 0.7f, 0.36f));
        MenuLook.SceneButton("WaveLostHomeButton", lost.transform, "Main menu", new Vector2(1f, 0f), new Vector2(-28f, 26f), new Vector2(190f, 60f),
            MainMenu.SceneName, "ButtonClick", MenuLook.BackColor);
        // the listener lives on the canvas, which stays active while the card is hidden
        var listener = canvas.sceneObject.AddComponent<GameEventListener>();
        listener.gameEvent = WaveMode.PlayerDown;
        var lostObject = lost.sceneObject;
        listener.response.Add(lostObject, "SetActive", () => lostObject.SetActive(true));
        lostObject.SetActive(false);
        spawner.enemyHealthLevel = values[1];
        spawner.enemyPowerLevel = values[2];
        spawner.enemyKillCount = values[3];
        return canvas;
    }
}
