/*
 * Copies a text variable to a label each frame, so changes show without any event.
 */
namespace Tumbleyard.Game.Data;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.UI;

/// <summary>Shows a text variable in its own label every frame.</summary>
public class UpdateStringTextValue : Component
{
    public StringVariable? inputValue;
    public Text? outputText;

    /// <summary>
    /// Overwrites a label assigned beforehand.
    /// </summary>
    public override void Awake() => outputText = GetComponent<Text>();

    public override void Update() => UpdateText();

    public void UpdateText()
    {
        if (inputValue is null || outputText is null) return;
        // Null, the value before any write, shows as empty text.
        outputText.text = inputValue.value ?? "";
    }
}
