namespace Tumbleyard.Game.Services;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Rendering;
using Tumbleyard.Platform.UI;

/// <summary>Tints its label with <see cref="textColor"/> while a rewarded video is ready, and gives it back its own colour otherwise.</summary>
public class AdsChecker : Component
{
    public Text? outputText;
    public Color textColor = new(0.98f, 0.72f, 0.2f);
    public Color initColor;

    public override void Start()
    {
        outputText = GetComponent<Text>();
        if (outputText is not null) initColor = outputText.color;
    }

    public override void Update()
    {
        if (outputText is null) return;
        outputText.color = AdsManager.Instance.isRewardedAdReady ? textColor : initColor;
    }
}
