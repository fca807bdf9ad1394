namespace Tumbleyard.Game.Data.UI;

using Tumbleyard.Platform.UI;

/// <summary>The label shows the text variable, or a text given to <see cref="Raise(string)"/>.</summary>
public class UpdateText : UIPropertyUpdater
{
    public StringVariable? targetString;
    public Text? targetText;

    public override void Raise()
    {
        if (targetString is null || targetText is null) return;
        targetText.text = targetString.value ?? "";
    }

    public void Raise(string text)
    {
        if (targetText is not null) targetText.text = text;
    }
}
