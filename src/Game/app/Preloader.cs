namespace Tumbleyard.Game.App;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.UI;

/// <summary>
/// The logo scene: the scene's first canvas group (the cover over the logo) clears over the first second of the run
/// and closes again over the second after <see cref="minimumLogoTime"/>; a second after the scene starts the main menu
/// loads in the background behind a progress bar and replaces the logo as soon as it is ready.
/// </summary>
public class Preloader : Component
{
    public CanvasGroup? fadeGroup;
    public float loadTime;
    public float minimumLogoTime = 3f;
    public Slider? slider;
    public string levelToLoad = "MainMenu";
    /// <summary>Seconds after the scene starts that the load begins.</summary>
    public const float LoadDelay = 1f;

    public override void Start()
    {
        fadeGroup = EngineObject.FindFirstObjectByType<CanvasGroup>();
        if (fadeGroup is not null) fadeGroup.alpha = 1f;
        loadTime = MathF.Max(Time.time, minimumLogoTime);
        Invoke(nameof(LoadLevel), LoadDelay);
    }

    public override void Update()
    {
        if (fadeGroup is null) return;
        float t = Time.time;
        if (t < minimumLogoTime) fadeGroup.alpha = 1f - t;
        if (t > minimumLogoTime && loadTime != 0f) fadeGroup.alpha = t - minimumLogoTime;
    }

    public void LoadLevel() => StartCoroutine(SceneLoad.InBackground(levelToLoad, slider));
}
