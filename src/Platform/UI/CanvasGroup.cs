namespace Tumbleyard.Platform.UI;

using Tumbleyard.Platform.Core;

/// <summary>Fades and locks a branch of widgets: alpha multiplies, and either flag off holds for everything below.</summary>
public sealed class CanvasGroup : Component
{
    float alphaValue = 1f;
    public float alpha { get => alphaValue; set => alphaValue = Mathf.Clamp01(value); }
    /// <summary>Off: the widgets below ignore the pointer (but still catch it if they block raycasts).</summary>
    public bool interactable = true;
    /// <summary>Off: the pointer goes through the widgets below to whatever is under them.</summary>
    public bool blocksRaycasts = true;
    /// <summary>On: groups above this one are not consulted.</summary>
    public bool ignoreParentGroups;
    /// <summary>
    /// Seconds of real time, from each time the group is shown, in which the widgets below take no press (as if not
    /// interactable): a press begun as a card opens was meant for what stood there before, not a choice made on the card.
    /// </summary>
    public float settleSeconds;

    double shownAt = double.NegativeInfinity;

    public override void OnEnable() => shownAt = Time.unscaledTimeAsDouble;

    /// <summary>True while the group is still settling after being shown.</summary>
    public bool settling => settleSeconds > 0f && Time.unscaledTimeAsDouble - shownAt < settleSeconds;

    /// <summary>True when a group over <paramref name="t"/> is still settling after being shown.</summary>
    internal static bool SettlingOver(Transform t)
    {
        for (var p = t; p is not null; p = p.parent)
        {
            var so = p.sceneObject;
            for (int i = 0; i < so.components.Count; i++)
            {
                if (so.components[i] is not CanvasGroup g || !g.enabled || g.IsDestroyed) continue;
                if (g.settling) return true;
                if (g.ignoreParentGroups) return false;
            }
            if (so.GetComponent<Canvas>() is not null) return false;
        }
        return false;
    }

    /// <summary>The combined alpha, interactable and blocking of the groups over a transform.</summary>
    internal static void Resolve(Transform t, out float alpha, out bool interactable, out bool blocks)
    {
        alpha = 1f; interactable = true; blocks = true;
        for (var p = t; p is not null; p = p.parent)
        {
            var so = p.sceneObject;
            for (int i = 0; i < so.components.Count; i++)
            {
                if (so.components[i] is not CanvasGroup g || !g.enabled || g.IsDestroyed) continue;
                alpha *= g.alphaValue;
                interactable &= g.interactable && !g.settling;
                blocks &= g.blocksRaycasts;
                if (g.ignoreParentGroups) return;
            }
            if (so.GetComponent<Canvas>() is not null) return;
        }
    }
}
