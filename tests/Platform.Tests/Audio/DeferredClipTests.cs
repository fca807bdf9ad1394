/*
 * Checks that a clip whose samples come from a callback can be played for time alone, with the
 * callback run only when the samples are first read.
 */
namespace Tumbleyard.Platform.Tests.Audio;

using Tumbleyard.Platform.Audio;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Tests.Core;

public class DeferredClipTests : EngineTest
{
    [Fact]
    public void ADeferredClipKeepsTimeWithoutMakingItsSamplesAndMakesThemOnceWhenRead()
    {
        int made = 0;
        var clip = AudioClip.CreateDeferred("loop", 22050, 1, 22050, () => { made++; return [0.5f, 2f, float.NaN]; });
        Assert.Equal(1f, clip.length);
        var src = new SceneObject("speaker").AddComponent(new AudioSource { playOnAwake = false, clip = clip });
        src.Play();
        // Half of the one-second clip passes, tracked from its declared length alone.
        Frames(30);
        Assert.True(src.isPlaying);
        Assert.Equal(0, made);
        Assert.True(clip.isDeferred);

        var head = new float[4];
        Assert.True(clip.GetData(head, 0));
        Assert.True(clip.GetData(head, 0));
        Assert.Equal(1, made);
        Assert.Equal(new[] { 0.5f, 1f, 0f, 0f }, head);  // clamped, non-finite silenced, the rest silent
        // The declared length stands although the callback returned just three values.
        Assert.Equal(22050, clip.samples);
    }
}
