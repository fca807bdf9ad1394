namespace Tumbleyard.Game.Effects;

using Tumbleyard.Platform.Audio;
using Tumbleyard.Platform.Core;

/// <summary>
/// The life of a reused one-shot sound object: it hides itself once its clip has played out (the clip's length and a
/// tenth of a second), which returns it to <see cref="OneShotAudio"/>'s idle copies.
/// </summary>
public sealed class OneShotSoundLife : Component
{
    /// <summary>The game time at which the sound object hides.</summary>
    public float due;
    internal AudioSource? source;
    internal bool idle;

    public override void Update()
    {
        if (Time.time >= due - 1e-6f) sceneObject.SetActive(false);
    }

    public override void OnDisable()
    {
        if (!sceneObject.activeSelf && source is not null) OneShotAudio.Returned(this);
    }
}
