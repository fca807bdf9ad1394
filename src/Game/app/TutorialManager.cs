namespace Tumbleyard.Game.App;

using System.Collections;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Data;
using Tumbleyard.Game.Effects;
using Tumbleyard.Game.Match;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Input;
using Tumbleyard.Platform.Rendering;

/// <summary>
/// Teaches the game's one control at the start of a match, on a practice target: "hold" guidance until the player has
/// held the attack button for more than 0.2 s, "release" guidance until the strike goes, then a dialogue asking whether to
/// keep the tutorial for the next match, then success. With the tutorial switched off it shows one random tip and
/// succeeds at once. It reads the player's attack button itself, and reaches the screen only through its callback lists
/// and <see cref="tutorialStatus"/>.
/// </summary>
public sealed class TutorialManager : Component
{
    public enum FSMState { None = 0, ShowTutorial_1 = 1, ShowTutorial_2 = 2, ShowTutorialContinueMessage = 3, TutorialSuccess = 4, DoNothing = 5 }

    /// <summary>A hold longer than this counts as aiming.</summary>
    public const float HoldTime = 0.2f;
    /// <summary>The random tip shows this long after it is started, for this long.</summary>
    public const float TipDelay = 0.2f, TipTime = 5f;
    /// <summary>The guidance in touch words (on a touch screen).</summary>
    public const string HoldGuide = "Tap and Hold anywhere to Aim !", ReleaseGuide = "Now Release to Attack !";
    public const string HoldStatus = "Tap anywhere on the screen to aim in that direction !", ReleaseStatus = "Let go to attack !";
    /// <summary>The same guidance in the words of a mouse and keys, for a desktop without a touch screen.</summary>
    public const string DesktopHoldGuide = "Point at the target and hold the left button", DesktopReleaseGuide = "Now let go of the button to strike",
        DesktopHoldStatus = "Hold the left button to aim where you point", DesktopReleaseStatus = "Let go of the button to strike";

    /// <summary>Touch words on a touch screen, mouse words on a desktop.</summary>
    static bool Touch => Input.touchScreen;
    static string HoldGuideText => Touch ? HoldGuide : DesktopHoldGuide;
    static string ReleaseGuideText => Touch ? ReleaseGuide : DesktopReleaseGuide;
    /// <summary>The banner's words for the hold step and the release step, as this device needs them.</summary>
    public static string HoldStatusText => Touch ? HoldStatus : DesktopHoldStatus;
    public static string ReleaseStatusText => Touch ? ReleaseStatus : DesktopReleaseStatus;
    /// <summary>Where the guidance text floats, above the manager, and for how long.</summary>
    public static readonly Vector3 GuideOffset = new(0f, 2.5f, 0f);
    public const float GuideDuration = 0.1f;

    public FSMState curState = FSMState.None;
    public LevelData? levelData;
    public Template? Player;
    public CharacterRuntimeSet? mainPlayerCharacterSet;
    public CharacterThinker? playerCharacter;
    public BoolVariable? showTutorialOnStart;
    public List<SceneObject> tutorialTarget = new();
    public bool showingTutorial1;
    public SceneObject? currentTutorialObject;
    public CallbackList DestroyTutorial = new(), OnTutorialSuccess = new(), OnShowTutorialStatus = new(), OnHideTutorialStatus = new(),
        OnShowTutorialContinueMessage = new(), OnHideTutorialContinueMessage = new(), OnShowSkipTutorial = new(), OnHideSkipTutorial = new(),
        OnHighlightInfo = new(), OnDeHighlightInfo = new();
    public StringVariable? tutorialStatus;
    public bool notInvoked = true;
    public float tutorialInactiveMessagetime = 2f;
    public float tutorialInactiveMessagetimer;
    public float attackButtonClickTimer;
    public bool tutorialContinueMessageButtonClicked;
    public bool showedTutorialContinueDialogue;
    public Dictionary<int, string> randomTips = new();
    public bool windUp, attack;
    public bool skipTutorial;
    /// <summary>Seconds (game time, so a replay closes it at the same moment) the continue dialogue waits for an answer before it closes by itself; 0 waits for ever.</summary>
    public float continueMessageTimeout;
    float continueMessageTimer;

    static readonly string[] Tips =
    [
        "Attack When Enemy is within range !",
        "Tap and Hold to aim, and release to attack !",
        "Enemies that glow red, are about to attack you !",
        "Hold the tap longer for an accurate attack !",
        "Hold the tap longer for a stronger attack !",
        "You can turn the tutorial back on from options !",
        "If you miss two attack in a row, you will break your combo !",
        "Try to get a high Combo going !",
        "Higher Combo = Higher score !",
        "Stronger Attacks would make the enemies drop coins !",
        "The Arrow shows the direction of your attack !",
    ];

    /// <summary>The tips that speak of tapping, in the words of a mouse, by key.</summary>
    static readonly Dictionary<int, string> DesktopTips = new()
    {
        [1] = "Hold the left button to aim, and let go to strike !",
        [3] = "Hold the button longer for an accurate strike !",
        [4] = "Hold the button longer for a stronger strike !",
    };

    /// <summary>The tip the last random-tip routine showed (its key), or −1.</summary>
    public int LastTip { get; private set; } = -1;

    public override void Start()
    {
        randomTips.Clear();
        for (int i = 0; i < Tips.Length; i++) randomTips[i] = !Touch && DesktopTips.TryGetValue(i, out var desk) ? desk : Tips[i];
        tutorialTarget = new List<SceneObject>(SceneObject.FindObjectsWithTag(OnJointBreakScript.TutorialTargetTag));
        Player = levelData?.Player;
        playerCharacter = null;
        if (mainPlayerCharacterSet is not null)
            foreach (var c in mainPlayerCharacterSet.Items) playerCharacter = c;
        if (playerCharacter is null) Log.Error("TutorialManager: the player's character is not in its set; the tutorial reads no button");
    }

    public override void Update()
    {
        ReadAttackButton();
        switch (curState)
        {
            case FSMState.None: StepNone(); break;
            case FSMState.ShowTutorial_1: StepHold(); break;
            case FSMState.ShowTutorial_2: StepRelease(); break;
            case FSMState.ShowTutorialContinueMessage: StepContinue(); break;
            case FSMState.TutorialSuccess:
                OnHideSkipTutorial.Invoke();
                OnTutorialSuccess.Invoke();
                curState = FSMState.DoNothing;
                break;
        }
    }

    /// <summary>The manager's own reading of the attack button, apart from the player's attack logic.</summary>
    void ReadAttackButton()
    {
        var input = playerCharacter is not null && Alive(playerCharacter) ? playerCharacter.input : null;
        if (input is null) return;
        input.SampleThisFrame();
        if (input.PressLeftPunch())
        {
            attackButtonClickTimer = 0f;
            windUp = false;
        }
        else if (input.leftPunch)
        {
            attackButtonClickTimer += Time.deltaTime;
            if (!windUp && !attack) windUp = true;
        }
        else if (input.ReleaseLeftPunch())
        {
            if (!attack)
            {
                attack = true;
                attackButtonClickTimer = 0f;
            }
            windUp = false;
        }
    }

    void StepNone()
    {
        if (showTutorialOnStart is not null && showTutorialOnStart.value)
        {
            currentTutorialObject = FirstStandingTarget();
            if (currentTutorialObject is not null) curState = FSMState.ShowTutorial_1;
            OnShowSkipTutorial.Invoke();
            return;
        }
        StartCoroutine(RandomTip());
        curState = FSMState.TutorialSuccess;
    }

    void StepHold()
    {
        if (skipTutorial)
        {
            StartCoroutine(RandomTip());
            DestroyTutorial.Invoke();
            OnHideTutorialStatus.Invoke();
            tutorialInactiveMessagetimer = 0f;
            curState = FSMState.TutorialSuccess;
        }
        tutorialInactiveMessagetimer += Time.deltaTime;
        if (!showingTutorial1)
        {
            Guide(HoldGuideText);
            showingTutorial1 = true;
            tutorialInactiveMessagetimer = 0f;
        }
        if (tutorialStatus is not null) tutorialStatus.value = HoldStatusText;
        if (windUp && attackButtonClickTimer > HoldTime)
        {
            currentTutorialObject = FirstStandingTarget();
            showingTutorial1 = false;
            DestroyTutorial.Invoke();
            OnHideTutorialStatus.Invoke();
            tutorialInactiveMessagetimer = 0f;
            windUp = false;
            attack = false;
            curState = FSMState.ShowTutorial_2;
            return;
        }
        attack = false; // a release before the hold counts does not strike the lesson forward
        if (notInvoked && tutorialInactiveMessagetimer > tutorialInactiveMessagetime)
        {
            OnShowTutorialStatus.Invoke();
            tutorialInactiveMessagetimer = 0f;
            notInvoked = false;
        }
    }

    void StepRelease()
    {
        if (skipTutorial)
        {
            StartCoroutine(RandomTip());
            DestroyTutorial.Invoke();
            OnHideTutorialStatus.Invoke();
            curState = FSMState.TutorialSuccess;
        }
        tutorialInactiveMessagetimer += Time.deltaTime;
        if (!showingTutorial1)
        {
            Guide(ReleaseGuideText);
            tutorialInactiveMessagetimer = 0f;
            showingTutorial1 = true;
            notInvoked = true;
        }
        if (tutorialStatus is not null) tutorialStatus.value = ReleaseStatusText;
        if (attack)
        {
            showingTutorial1 = false;
            DestroyTutorial.Invoke();
            OnHideTutorialStatus.Invoke();
            windUp = false;
            attack = false;
            curState = FSMState.ShowTutorialContinueMessage;
            return;
        }
        if (notInvoked && tutorialInactiveMessagetimer > tutorialInactiveMessagetime)
        {
            OnShowTutorialStatus.Invoke();
            notInvoked = false;
        }
    }

    void StepContinue()
    {
        // an unanswered dialogue closes by itself after a while, keeping the setting as it is, so the round can begin
        continueMessageTimer += Time.deltaTime;
        if (!tutorialContinueMessageButtonClicked && continueMessageTimeout > 0f && continueMessageTimer > continueMessageTimeout)
            SetTutorialOnStartValue(showTutorialOnStart?.value ?? true);
        DestroyTutorial.Invoke();
        OnHideTutorialStatus.Invoke();
        OnHighlightInfo.Invoke();
        if (!showedTutorialContinueDialogue)
        {
            showedTutorialContinueDialogue = true;
            OnShowTutorialContinueMessage.Invoke();
        }
        OnHideSkipTutorial.Invoke();
        if (tutorialContinueMessageButtonClicked)
        {
            OnDeHighlightInfo.Invoke();
            curState = FSMState.TutorialSuccess;
        }
    }

    /// <summary>
    /// Whether this round opens with the lesson: the setting on and a practice target standing. It reads the scene itself,
    /// so it answers before the manager's first frame too.
    /// </summary>
    public bool Teaches()
    {
        if (showTutorialOnStart is not { value: true }) return false;
        foreach (var t in SceneObject.FindObjectsWithTag(OnJointBreakScript.TutorialTargetTag))
            if (t.GetComponent<OnJointBreakScript>() is { jointBroken: false }) return true;
        return false;
    }

    SceneObject? FirstStandingTarget()
    {
        foreach (var t in tutorialTarget)
        {
            if (!Alive(t)) continue;
            var piece = t.GetComponent<OnJointBreakScript>();
            if (piece is not null && !piece.jointBroken) return t;
        }
        return null;
    }

    void Guide(string text)
    {
        var fx = EngineObject.FindFirstObjectByType<EffectsController>();
        if (fx is null) { Log.Warning("TutorialManager: no effects controller to float the guidance with"); return; }
        fx.CreateFloatingTextEffectBasic(Vector3.Zero, text, Color.white, transform, GuideOffset, GuideDuration);
    }

    IEnumerator RandomTip()
    {
        yield return new WaitForSeconds(TipDelay);
        int key = GameRandom.Range(0, randomTips.Count);
        LastTip = key;
        if (tutorialStatus is not null) tutorialStatus.value = randomTips[key];
        OnShowTutorialStatus.Invoke();
        yield return new WaitForSeconds(TipTime);
        OnHideTutorialStatus.Invoke();
    }

    /// <summary>The skip button.</summary>
    public void SetSkipTutorial(bool value)
    {
        DestroyTutorial.Invoke();
        OnHideTutorialStatus.Invoke();
        tutorialInactiveMessagetimer = 0f;
        OnHideSkipTutorial.Invoke();
        skipTutorial = value;
    }

    /// <summary>Opens the continue dialogue again.</summary>
    public void ShowTutorialSettings() => OnShowTutorialContinueMessage.Invoke();

    /// <summary>The dialogue's answer: keep the tutorial on for the next match, or not. Saved at once.</summary>
    public void SetTutorialOnStartValue(bool value)
    {
        if (showTutorialOnStart is not null) showTutorialOnStart.value = value;
        tutorialContinueMessageButtonClicked = true;
        OnHideTutorialContinueMessage.Invoke();
        AssetPersistence.Instance.Save();
    }
}
