namespace Tumbleyard.Game.App;

using Tumbleyard.Platform.Core;

/// <summary>
/// The tutorial's pointer: its looks (<see cref="look"/>) stand at the foot of the practice target the tutorial points
/// at, with <see cref="arrow"/> bobbing and turning above it, while the lesson is in its hold or release step. <see cref="Hide"/> (bound to the tutorial's
/// "remove the guidance") takes it away until the lesson moves to another step.
/// </summary>
public sealed class TutorialPointer : Component
{
    public TutorialManager? manager;
    /// <summary>The object holding the pointer's looks, shown and hidden as a whole, and the arrow among them.</summary>
    public SceneObject? look;
    public Transform? arrow;
    /// <summary>The arrow's height above the floor, how far it bobs and how often (seconds per bob), and its turn in degrees a second.</summary>
    public float lift = 1.62f, bobHeight = 0.15f, bobPeriod = 0.8f, spin = 90f;

    TutorialManager.FSMState lastState = (TutorialManager.FSMState)(-1);
    bool hidden;
    float angle;

    /// <summary>Whether the pointer is showing.</summary>
    public bool Showing => look is not null && look.activeSelf;

    public void Hide()
    {
        hidden = true;
        look?.SetActive(false);
    }

    public override void LateUpdate()
    {
        if (manager is null || look is null) return;
        var state = manager.curState;
        if (state != lastState)
        {
            lastState = state;
            hidden = false;
        }
        var target = manager.currentTutorialObject;
        bool show = !hidden && Alive(target)
            && (state == TutorialManager.FSMState.ShowTutorial_1 || state == TutorialManager.FSMState.ShowTutorial_2);
        if (look.activeSelf != show) look.SetActive(show);
        if (!show) return;
        angle = (angle + spin * Time.deltaTime) % 360f;
        float bob = bobPeriod > 0f ? bobHeight * (0.5f + 0.5f * MathF.Sin(Time.time / bobPeriod * MathF.Tau)) : 0f;
        transform.position = target!.transform.root.position;
        if (arrow is null) return;
        arrow.localPosition = new Vector3(0f, lift + bob, 0f);
        arrow.localRotation = Quat.Euler(0f, angle, 0f);
    }
}
