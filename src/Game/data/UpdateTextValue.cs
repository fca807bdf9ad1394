namespace Tumbleyard.Game.Data;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.UI;

/// <summary>
/// Shows an int variable in its own label every frame, and tells its callback lists when the value changed, and
/// whether it grew or shrank. It starts from 0, so a value other than 0 at the start counts as a change.
/// </summary>
public class UpdateTextValue : Component
{
    public IntVariable? inputValue;
    public Text? outputText;
    public CallbackList OnValueChange = new(), OnValueIncrease = new(), OnValueDecrease = new();
    int previousValue;
    int shown = int.MinValue;

    public override void Awake()
    {
        outputText = GetComponent<Text>();
        Show();
    }

    public override void Update()
    {
        UpdateText();
        Show();
    }

    public void UpdateText()
    {
        if (inputValue is null) return;
        int v = inputValue.value;
        if (v == previousValue) return;
        OnValueChange.Invoke();
        if (v > previousValue) OnValueIncrease.Invoke();
        else OnValueDecrease.Invoke();
        Show();
        previousValue = v;
    }

    // the text is made again only when the number differs from the one shown
    void Show()
    {
        if (inputValue is null || outputText is null || inputValue.value == shown) return;
        shown = inputValue.value;
        outputText.text = shown.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
