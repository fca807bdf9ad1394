namespace Tumbleyard.Platform.Audio;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Rendering;

/// <summary>Where the game hears from (the first enabled listener; without one, the main camera).</summary>
public sealed class AudioListener : Component
{
    static readonly List<AudioListener> enabledListeners = new();
    float vol = 1f;

    /// <summary>The master volume, 0..1.</summary>
    public static float volume { get => masterVolume; set => masterVolume = Mathf.Clamp01(float.IsNaN(value) ? 1f : value); }
    static float masterVolume = 1f;
    /// <summary>Pauses every source that does not ignore the pause.</summary>
    public static bool pause;

    public float listenerVolume { get => vol; set => vol = Mathf.Clamp01(value); }

    public override void OnEnable() { if (!enabledListeners.Contains(this)) enabledListeners.Add(this); }
    public override void OnDisable() => enabledListeners.Remove(this);
    public override void OnDestroy() => enabledListeners.Remove(this);

    internal static Transform? Current
    {
        get
        {
            if (enabledListeners.Count > 0) return enabledListeners[0].transform;
            return Camera.main?.transform;
        }
    }

    internal static void ResetAll()
    {
        enabledListeners.Clear();
        masterVolume = 1f;
        pause = false;
    }
}
