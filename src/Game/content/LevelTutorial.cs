namespace Tumbleyard.Game.Content;

using Tumbleyard.Game.App;
using Tumbleyard.Game.Data;
using Tumbleyard.Game.Effects;
using Tumbleyard.Game.Match;
using Tumbleyard.Platform.Animation;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Rendering;
using Tumbleyard.Platform.UI;

/// <summary>
/// The first match's tutorial in the gameplay scene: the manager over the player's fighter and the practice targets, a
/// bobbing arrow over the target it points at, the status banner under the top of the screen, the skip button, the
/// dialogue that asks whether to keep the tutorial for the next match, and the info button that pulses once the lesson
/// is over (and opens the dialogue again). Its success starts the round through the scene's flow hub and sets the flow's
/// "tutorial done" flag.
/// </summary>
public static class LevelTutorial
{
    public const string BannerName = "TutorialBanner", SkipName = "SkipTutorialButton", DialogueName = "TutorialDialogue",
        YesName = "KeepTutorialButton", NoName = "DropTutorialButton", InfoName = "InfoButton", PointerName = "TutorialPointer";
    public const string DialogueTitle = "Nice strike!", DialogueText = "Keep the tutorial for the next match?";
    /// <summary>Seconds the dialogue waits for an answer before it closes by itself (the round waits for it).</summary>
    public const float DialogueSeconds = 8f;

    /// <summary>The banner's text, and the flag the tutorial's success sets (the flow hub's).</summary>
    public static readonly StringVariable Status = DataAsset.Create<StringVariable>("TutorialStatus");
    public static BoolVariable Success => Level21Flow.TutorialSuccess;

    static readonly Color BannerColor = new(0.08f, 0.1f, 0.16f, 0.85f), ArrowColor = new(1f, 0.82f, 0.22f), RingColor = new(1f, 0.85f, 0.3f, 0.8f);

    /// <summary>Makes the tutorial in the active scene, its screen pieces on <paramref name="canvas"/>.</summary>
    public static TutorialManager Create(Canvas canvas, LevelData level)
    {
        Status.value = "";
        Success.value = false;
        var so = new SceneObject("TutorialManager");
        so.transform.position = Vector3.Zero;
        var t = so.AddComponent<TutorialManager>();
        t.levelData = level;
        t.mainPlayerCharacterSet = PlayerFighter.PlayerSet;
        t.showTutorialOnStart = AppServices.Progress?.showTutorialOnStart;
        t.tutorialStatus = Status;
        t.continueMessageTimeout = DialogueSeconds;

        var pointer = Pointer(t);
        t.DestroyTutorial.Add(pointer, nameof(pointer.Hide), pointer.Hide);
        // a step's floating guidance goes with its step: "let go" never floats over the dialogue that follows the strike
        if (EngineObject.FindFirstObjectByType<EffectsController>() is { } fx) t.DestroyTutorial.Add(fx, nameof(fx.HideHints), fx.HideHints);

        var root = canvas.transform;
        // between the match display's corner panels, under its top row
        var banner = Widgets.Panel(BannerName, root, new Vector2(0.5f, 1f), new Vector2(0f, -MatchHud.PlayerPanelBottom - 8f), new Vector2(640f, 50f), BannerColor, cornerRadius: 20f);
        banner.raycastTarget = false;
        banner.sceneObject.AddComponent<WorldTextKeepOut>();
        var text = Widgets.FillLabel(banner.transform, "", 22f, TextAnchor.MiddleCenter, Widgets.AccentColor);
        text.shrinkToFit = true; // the longest tips are wider than the banner at full size
        text.sceneObject.AddComponent<UpdateStringTextValue>().inputValue = Status;
        Toggles(t.OnShowTutorialStatus, t.OnHideTutorialStatus, banner.sceneObject, "Banner");

        var skip = Widgets.Button(SkipName, root, "Skip tutorial", new Vector2(1f, 0f), new Vector2(-18f, 76f), new Vector2(210f, 48f), MenuLook.BackColor);
        skip.onClick.Add<bool>(t, nameof(t.SetSkipTutorial), t.SetSkipTutorial, true);
        MenuLook.AddSound(skip, "ButtonClick");
        Toggles(t.OnShowSkipTutorial, t.OnHideSkipTutorial, skip.sceneObject, "SkipButton");

        var dialogue = Widgets.Panel(DialogueName, root, new Vector2(0f, 0.5f), new Vector2(18f, 40f), new Vector2(440f, 200f), MenuLook.Card, cornerRadius: 18f);
        var title = Widgets.Label("Title", dialogue.transform, DialogueTitle, new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(410f, 40f), 30f, TextAnchor.MiddleCenter);
        title.bold = true;
        Widgets.Label("Question", dialogue.transform, DialogueText, new Vector2(0.5f, 1f), new Vector2(0f, -58f), new Vector2(410f, 60f), 20f, TextAnchor.MiddleCenter, MenuLook.Muted);
        var yes = Widgets.Button(YesName, dialogue.transform, "Yes", new Vector2(0f, 0f), new Vector2(28f, 20f), new Vector2(178f, 52f));
        yes.onClick.Add<bool>(t, nameof(t.SetTutorialOnStartValue), t.SetTutorialOnStartValue, true);
        var no = Widgets.Button(NoName, dialogue.transform, "No", new Vector2(1f, 0f), new Vector2(-28f, 20f), new Vector2(178f, 52f), MenuLook.BackColor);
        no.onClick.Add<bool>(t, nameof(t.SetTutorialOnStartValue), t.SetTutorialOnStartValue, false);
        MenuLook.AddSound(yes, "ButtonClick");
        MenuLook.AddSound(no, "ButtonClick");
        Toggles(t.OnShowTutorialContinueMessage, t.OnHideTutorialContinueMessage, dialogue.sceneObject, "Dialogue");

        // the info button opens the dialogue again; it pulses while the lesson asks the player to look at it
        // under the match display's player panel in the same corner
        var info = Widgets.Button(InfoName, root, "?", new Vector2(0f, 1f), new Vector2(18f, -MatchHud.PlayerPanelBottom - 12f), new Vector2(56f, 56f));
        info.onClick.Add(t, nameof(t.ShowTutorialSettings), t.ShowTutorialSettings);
        MenuLook.AddSound(info, "ButtonClick");
        var pulse = PulseMotion.AddTo(info.sceneObject);
        t.OnHighlightInfo.Add(pulse, "SetBool", () => pulse.SetBool(PulseMotion.HighlightParameter, true));
        t.OnDeHighlightInfo.Add(pulse, "SetBool", () => pulse.SetBool(PulseMotion.HighlightParameter, false));

        t.OnTutorialSuccess.Add(Success, nameof(Success.Set), () => Success.Set(true));
        if (EngineObject.FindFirstObjectByType<GamePlayManager>(includeInactive: true) is { } flow)
        {
            t.OnTutorialSuccess.Add(flow, nameof(flow.OnTutorialSuccess), flow.OnTutorialSuccess);
            // a dialogue opened again from the info button gives way to the continue offer when the player goes down
            flow.OnGameEnd.Add(dialogue.sceneObject, "HideDialogue", () => dialogue.sceneObject.SetActive(false));
        }
        t.OnTutorialSuccess.Add(() => Log.Message("Tutorial done: the round is on"), "Log");
        return t;
    }

    /// <summary>Shows <paramref name="target"/> on one list and hides it on the other; it starts hidden.</summary>
    static void Toggles(CallbackList show, CallbackList hide, SceneObject target, string what)
    {
        show.Add(target, "Show" + what, () => target.SetActive(true));
        hide.Add(target, "Hide" + what, () => target.SetActive(false));
        target.SetActive(false);
    }

    /// <summary>A gold arrow pointing down over the target, and a ring on the floor round its foot.</summary>
    static TutorialPointer Pointer(TutorialManager t)
    {
        var so = new SceneObject(PointerName);
        var pointer = so.AddComponent<TutorialPointer>();
        pointer.manager = t;
        var look = new SceneObject("look", so.transform);
        var arrow = new SceneObject("arrow", look.transform);
        arrow.AddChildLook("shaft", Mesh.Box, new Vector3(0f, 0.42f, 0f), Quaternion.Identity, new Vector3(0.1f, 0.42f, 0.1f), ArrowColor).castShadows = false;
        arrow.AddChildLook("head", Mesh.Box, new Vector3(0f, 0.14f, 0f), Quat.Euler(0f, 0f, 45f), new Vector3(0.26f, 0.26f, 0.1f), ArrowColor).castShadows = false;
        var ring = new SceneObject("ring", look.transform);
        ring.transform.localPosition = new Vector3(0f, 0.01f, 0f);
        ring.AddComponent(new WorldImage { texture = WorldImage.RingTexture, size = new Vector2(0.9f, 0.9f), color = RingColor });
        pointer.look = look;
        pointer.arrow = arrow.transform;
        look.SetActive(false);
        return pointer;
    }
}
