namespace Tumbleyard.Game.Match;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.UI;

/// <summary>
/// The pause toggle on a button: each press flips it and raises <see cref="onPause"/> or <see cref="onUnPause"/>.
/// <see cref="Pause"/> and <see cref="UnPause"/> stop and restart time, but only from full speed and from a full stop,
/// so a press during slow motion or a hit-stop leaves time as the effect set it.
/// </summary>
public class PauseButton : Component
{
    public bool pause;
    public CallbackList onPause = new();
    public CallbackList onUnPause = new();

    public override void Start()
    {
        if (GetComponent<Button>() is { } b) b.onClick.Add(this, nameof(TogglePause), TogglePause);
    }

    public void TogglePause()
    {
        if (pause)
        {
            pause = false;
            onUnPause.Invoke();
        }
        else
        {
            pause = true;
            onPause.Invoke();
        }
    }

    public void Pause()
    {
        if (Time.timeScale == 1f) Time.timeScale = 0f;
    }

    public void UnPause()
    {
        if (Time.timeScale == 0f) Time.timeScale = 1f;
    }
}
