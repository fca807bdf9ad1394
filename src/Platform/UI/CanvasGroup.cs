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
                interactable &= g.interactable;
                blocks &= g.blocksRaycasts;
                if (g.ignoreParentGroups) return;
            }
            if (so.GetComponent<Canvas>() is not null) return;
        }
    }
}
