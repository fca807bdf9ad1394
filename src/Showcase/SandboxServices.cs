namespace Tumbleyard.Showcase;

using Tumbleyard.Platform.Animation;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Services;
using Tumbleyard.Platform.UI;

/// <summary>
/// The showcase's services panel: a rewarded video on demand (its button pulses while one is ready), with the placement's
/// state and the last result, and a share button that saves the screen to the data folder.
/// </summary>
public sealed class SandboxServices : Component
{
    public const string GameId = "sandbox";
    Text status = null!;
    Button watch = null!;
    Animator pulse = null!;
    string lastResult = "none yet";
    bool wasReady;
    int shownFor = -1;

    public static void Build(Transform canvas)
    {
        var topRight = new Vector2(1f, 1f);
        var panel = Widgets.Panel("Services panel", canvas, topRight, new Vector2(-24f, -24f), new Vector2(300f, 150f)).transform;
        Widgets.Label("Services title", panel, "Services", new Vector2(0f, 1f), new Vector2(20f, -12f), new Vector2(260f, 34f), 26f).bold = true;
        var s = panel.sceneObject.AddComponent<SandboxServices>();
        s.status = Widgets.Label("Video status", panel, "", new Vector2(0f, 1f), new Vector2(20f, -48f), new Vector2(270f, 24f), 17f);
        s.watch = Widgets.Button("WatchVideoButton", panel, "Watch video", new Vector2(0f, 1f), new Vector2(20f, -84f), new Vector2(170f, 46f));
        var share = Widgets.Button("ShareButton", panel, "Share", new Vector2(0f, 1f), new Vector2(200f, -84f), new Vector2(80f, 46f), Widgets.TrackColor);
        share.onClick.Add(s, nameof(SharedScreenshot.Capture), () => SharedScreenshot.Capture());
        s.watch.onClick.Add(s, nameof(Watch), s.Watch);
        s.pulse = PulseMotion.AddTo(s.watch.sceneObject); // it pulses while a video is ready
        AdService.Initialize(GameId, test: true);
    }

    void Watch() => AdService.GetPlacementContent(AdService.RewardedPlacementId)?.Show(r => lastResult = r.ToString().ToLowerInvariant());

    public override void Update()
    {
        bool ready = AdService.IsReady(AdService.RewardedPlacementId);
        watch.interactable = ready;
        pulse.SetBool(PulseMotion.HighlightParameter, ready);
        int key = (ready ? 1 : 0) + lastResult.Length * 2;
        if (ready == wasReady && key == shownFor) return;
        wasReady = ready;
        shownFor = key;
        status.text = $"{(ready ? "Video ready" : "Loading a video...")}  ·  last: {lastResult}";
    }
}
