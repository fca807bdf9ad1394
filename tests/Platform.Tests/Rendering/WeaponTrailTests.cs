/*
 * Follows a weapon trail through its idle, active and stopping states by moving a limb and
 * watching the trail renderer on its child. Limb builds the pair and Move advances the engine, so
 * points appear only as the limb travels. The tests read width, alpha and emission from the
 * renderer, and the state from the WeaponTrail itself.
 */
namespace Tumbleyard.Platform.Tests.Rendering;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Rendering;
using Tumbleyard.Platform.Tests.Core;

public class WeaponTrailTests : EngineTest
{
    /// <summary>
    /// The holder is switched on or off before its components are added, so they can begin life on
    /// an inactive object. Width 0.3 and alpha 0.9 are the full values that the tests expect back
    /// after a fade.
    /// </summary>
    static (SceneObject limb, WeaponTrail wt, TrailRenderer tr) Limb(bool startActive)
    {
        var limb = new SceneObject("Fist");
        var holder = new SceneObject("Trail", limb.transform);
        holder.SetActive(startActive);
        var tr = holder.AddComponent<TrailRenderer>();
        tr.startWidth = 0.3f;
        tr.startColor = new Color(1f, 0.8f, 0.4f, 0.9f);
        var wt = holder.AddComponent<WeaponTrail>();
        return (limb, wt, tr);
    }

    static void Move(SceneObject limb, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            limb.transform.position += new Vector3(0.1f, 0f, 0f);
            Engine.Frame(Dt);
        }
    }

    [Fact]
    public void An_idle_trail_draws_nothing_until_activated_even_on_a_switched_off_object()
    {
        var (limb, wt, tr) = Limb(startActive: false);
        Move(limb, 5);
        Assert.Equal(0, tr.positionCount);

        // The holder is still inactive here, so activating the trail has to switch its object on
        // as well.
        wt.Activate();
        Assert.True(wt.sceneObject.activeSelf);
        Assert.True(tr.emitting);
        Move(limb, 5);
        Assert.True(tr.positionCount >= 4, $"{tr.positionCount} points");
        Assert.Equal(0.3f, tr.startWidth, 5);
    }

    [Fact]
    public void A_smooth_stop_thins_and_fades_over_its_time_then_stops_emitting()
    {
        var (limb, wt, tr) = Limb(startActive: true);
        Move(limb, 1);
        Assert.Equal(0, tr.positionCount); // not emitting before it is activated
        wt.Activate();
        Move(limb, 3);

        wt.StopSmoothly(0.1f);
        float lastWidth = tr.startWidth, lastAlpha = tr.startColor.a;
        int frames = 0;
        // The cap of 60 frames turns a fade that never ends into a failed count below instead of a
        // hang.
        while (wt.IsStopping && frames < 60)
        {
            wt.StopSmoothly(0.1f); // called every frame by its users: it must not restart the fade
            Move(limb, 1);
            frames++;
            Assert.True(tr.startWidth <= lastWidth + 1e-6f);
            Assert.True(tr.startColor.a <= lastAlpha + 1e-6f);
            lastWidth = tr.startWidth;
            lastAlpha = tr.startColor.a;
        }
        // 0.1 s at 1/60 s a frame: the sixth frame ends it
        Assert.Equal(6, frames);
        Assert.False(tr.emitting);
        Assert.Equal(0f, tr.startWidth);
        Assert.Equal(WeaponTrail.State.Off, wt.Current);
    }

    [Fact]
    public void Activating_during_a_stop_brings_the_full_trail_back_and_stopping_an_idle_trail_does_nothing()
    {
        var (limb, wt, tr) = Limb(startActive: true);
        wt.StopSmoothly(0.5f);
        Assert.Equal(WeaponTrail.State.Off, wt.Current);

        wt.Activate();
        Move(limb, 2);
        wt.StopSmoothly(0.5f);
        // Ten frames are 0.17 s, a third of the 0.5 s fade, so the width is strictly between
        // nothing and full.
        Move(limb, 10);
        Assert.True(tr.startWidth < 0.3f && tr.startWidth > 0f);
        wt.Activate();
        Assert.True(wt.IsActive);
        Assert.Equal(0.3f, tr.startWidth, 5);
        Assert.Equal(0.9f, tr.startColor.a, 5);

        // A stop time of zero ends the trail within the call, with no frame run.
        wt.StopSmoothly(0f);
        Assert.False(tr.emitting);
        Assert.Equal(0f, wt.Strength);
    }
}
