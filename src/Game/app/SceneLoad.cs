namespace Tumbleyard.Game.App;

using System.Collections;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.UI;

/// <summary>
/// The background load both boot loaders share: starts loading a scene and, each frame until it is switched in, fills
/// the bar with the load's progress over 0.9 (a load waits at 0.9 until the scene is switched in, so the bar fills).
/// The bar shows from the moment the load starts: an empty bar never waits on screen for work that has not begun.
/// </summary>
public static class SceneLoad
{
    /// <summary>The load's progress stops here until the scene is switched in.</summary>
    public const float ActivationProgress = 0.9f;

    /// <summary>The bar's fill for a load's progress.</summary>
    public static float BarValue(float progress) => Mathf.Clamp01(progress / ActivationProgress);

    public static IEnumerator InBackground(string sceneName, Slider? slider)
    {
        var op = SceneManager.LoadSceneAsync(sceneName);
        if (op is null) yield break; // the scene manager has said why; this scene stays
        if (slider is not null) slider.sceneObject.SetActive(true);
        while (!op.isDone)
        {
            if (slider is not null) slider.value = BarValue(op.progress);
            Log.Debug("Time : " + Time.timeSinceLevelLoad);
            Log.Debug(op.progress.ToString(System.Globalization.CultureInfo.InvariantCulture));
            yield return null;
        }
    }
}
