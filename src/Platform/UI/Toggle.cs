/*
 * Holds an on/off state that a click flips through isOn, showing or hiding an optional graphic to
 * match.
 */
namespace Tumbleyard.Platform.UI;

using Tumbleyard.Platform.Core;

/// <summary>Flips <see cref="isOn"/> on a click; <see cref="graphic"/> shows while it is on.</summary>
public sealed class Toggle : Selectable
{
    bool on;
    public Graphic? graphic;
    public CallbackList<bool> onValueChanged = new();

    public bool isOn
    {
        get => on;
        set
        {
            if (on == value) return;
            on = value;
            // The graphic is updated before listeners run, so they see the new look; setting the
            // same state again does neither.
            Refresh();
            onValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value) { on = value; Refresh(); }

    public override void Awake() { base.Awake(); Refresh(); }

    void Refresh()
    {
        if (graphic is not null) graphic.enabled = on;
    }

    internal override void PointerClick() => isOn = !isOn;
}
