namespace Tumbleyard.Game.Effects;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Rendering;
using Tumbleyard.Platform.UI;

/// <summary>A popup on the screen canvas: its animator plays once and the popup removes itself shortly before the clip ends.</summary>
public class FloatingText : Component
{
    /// <summary>The popup is removed this long before its clip ends.</summary>
    public const float EarlyEnd = 0.2f;

    public PopupAnimator? animator;
    Text? damageText;

    public override void OnEnable()
    {
        if (animator is null) { Log.Error($"FloatingText on '{name}' has no animator"); return; }
        Destroy(sceneObject, Math.Max(0f, animator.clipLength - EarlyEnd));
        damageText = animator.GetComponent<Text>();
    }

    public void SetText(string text, Color color)
    {
        if (damageText is null) return;
        damageText.text = text;
        damageText.color = color;
        animator?.Restart();
    }
}
