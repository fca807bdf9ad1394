/*
 * Exercises particle systems, trails and colour arithmetic by building objects in code, stepping
 * the engine at 60 frames a second and reading back counts and positions. The particle tests set
 * bursts, rates and lifetimes so that the number alive can be worked out beforehand. Some checks
 * come straight after a call with no frame between, which pins down that the effect is immediate.
 */
namespace Tumbleyard.Platform.Tests.Rendering;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Rendering;
using Tumbleyard.Platform.Tests.Core;

public class EffectsTests : EngineTest
{
    [Fact]
    public void Bursts_repeat_every_loop_and_particles_die_at_the_end_of_their_lives()
    {
        var so = new SceneObject("fx");
        var ps = so.AddComponent(new ParticleSystem
        {
            duration = 0.5f, loop = true, rateOverTime = 0f, bursts = [new Burst(0.2f, 10)],
            startLifetime = new MinMax(0.25f), startSpeed = new MinMax(1f),
        });
        int peaks = 0;
        int last = 0;
        // Bursts fall at 0.2, 0.7, 1.2 and 1.7 s. Each lives 0.25 s and is gone before the next,
        // so the count drops to zero and every burst shows as one rise.
        for (int i = 0; i < 120; i++) // 2 s: four loops
        {
            Frames(1);
            if (ps.particleCount > last) peaks++;
            Assert.InRange(ps.particleCount, 0, 10);
            last = ps.particleCount;
        }
        Assert.Equal(4, peaks);
        ps.Stop();
        Frames(30);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void A_pooled_effect_switched_on_again_bursts_again_and_switched_off_loses_its_particles()
    {
        var so = new SceneObject("fx");
        var ps = so.AddComponent(new ParticleSystem
        {
            loop = false, duration = 0.3f, rateOverTime = 0f, bursts = [new Burst(0f, 12)], startLifetime = new MinMax(1f),
        });
        Frames(1);
        Assert.Equal(12, ps.particleCount);
        so.SetActive(false);
        // No frame runs after switching off, so the particles must be cleared by the call itself.
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        so.SetActive(true);
        Frames(1);
        Assert.Equal(12, ps.particleCount);

        // The flag is changed after the system has already played, and it must still count at the
        // next switching on.
        ps.playOnAwake = false;
        so.SetActive(false);
        so.SetActive(true);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void A_copy_made_ahead_has_room_for_every_particle_its_bursts_and_rate_keep_alive()
    {
        // Rough peaks: the blaze holds three bursts of 20 and 30 x 0.7 = 21 streamed particles,
        // about 81; the two bursts overlap at 30; the slow stream reaches 7 x 3 = 21; the last
        // would reach 800 but is held to 120.
        var cases = new (string kind, Func<ParticleSystem> make)[]
        {
            // a looping blaze: a burst each cycle and a stream, each living through two cycles and more
            ("blaze", () => new ParticleSystem { loop = true, duration = 0.3f, rateOverTime = 30f, bursts = [new Burst(0f, 20)],
                startLifetime = new MinMax(0.7f) }),
            ("one burst", () => new ParticleSystem { loop = false, duration = 0.3f, rateOverTime = 0f, bursts = [new Burst(0f, 24), new Burst(0.1f, 6)],
                startLifetime = new MinMax(0.35f, 0.7f) }),
            ("slow stream", () => new ParticleSystem { loop = true, duration = 1f, rateOverTime = 7f, startLifetime = new MinMax(3f) }),
            ("more than its maximum", () => new ParticleSystem { loop = true, duration = 1f, rateOverTime = 400f, startLifetime = new MinMax(2f), maxParticles = 120 }),
        };
        foreach (var (kind, make) in cases)
        {
            ParticleSystem? ps = null;
            // The factory passes its particle system out through the captured ps, so its room can
            // be read while the copy is still inactive, before any play could have enlarged it.
            var copy = new Template(kind, parent => { var so = new SceneObject(kind, parent); ps = so.AddComponent(make()); return so; }).InstantiateInactive();
            int room = ps!.room;
            Assert.True(room > 0, $"{kind}: no room made with the copy");
            copy.SetActive(true);
            int most = 0;
            for (int i = 0; i < 240; i++) // 4 s
            {
                Frames(1);
                most = Math.Max(most, ps.particleCount);
            }
            Assert.True(ps.room == room, $"{kind}: its store grew from {room} to {ps.room} in play");
            // The store may be at most twice the peak: a peak of 30 allows room for 60. The second
            // term matters only for a peak of zero, where it allows one.
            Assert.True(room <= Math.Max(2 * most, 1 + most), $"{kind}: room for {room} particles where it held at most {most}");
        }
    }

    [Fact]
    public void Emit_works_when_stopped_and_gravity_pulls_particles_down()
    {
        var so = new SceneObject("fx");
        so.transform.position = new Vector3(0, 10, 0);
        var ps = so.AddComponent(new ParticleSystem
        {
            playOnAwake = false, rateOverTime = 0f, startSpeed = new MinMax(0f), startLifetime = new MinMax(5f),
            gravityModifier = 1f, shape = ParticleShape.Point, maxParticles = 50,
        });
        // Asking for 80 gives 50, as maxParticles caps a direct Emit too.
        ps.Emit(80);
        Assert.Equal(50, ps.particleCount);
        // Zero speed and a point shape leave gravity as the only motion from y = 10, and the 5 s
        // life outlasts this one second. The range below leaves space for the small error of
        // stepping frame by frame.
        Frames(60);
        ps.GetDrawn(0, out var p, out _, out _, out _);
        // fell about g t² / 2 = 4.9 m in a second
        Assert.InRange(10f - p.Y, 4.6f, 5.2f);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void Trail_keeps_recent_points_and_forgets_old_ones()
    {
        var so = new SceneObject("trail");
        var tr = so.AddComponent(new TrailRenderer { time = 0.25f, minVertexDistance = 0.01f });
        // Each step of 0.1 exceeds minVertexDistance, so every frame can add a point. The last
        // position, 29 x 0.1 = 2.9, must be the final point, which fixes the order as oldest
        // first.
        for (int i = 0; i < 30; i++) { so.transform.position = new Vector3(i * 0.1f, 0, 0); Frames(1); }
        Assert.InRange(tr.positionCount, 14, 17); // a quarter second of 60 frames
        Assert.Equal(2.9f, tr.GetPoint(tr.positionCount - 1).X, 3);
        tr.emitting = false;
        // 20 frames are 0.33 s, longer than the trail's 0.25 s, so the points left behind run out
        // with no new ones added.
        Frames(20);
        Assert.Equal(0, tr.positionCount);
        tr.emitting = true;
        Frames(3);
        tr.Clear();
        Assert.Equal(0, tr.positionCount);
    }

    [Fact]
    public void Colour_lerp_clamps_and_named_colours_are_as_expected()
    {
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), Color.Lerp(Color.black, Color.white, 0.5f));
        Assert.Equal(Color.white, Color.Lerp(Color.black, Color.white, 3f));
        Assert.Equal(0f, Color.clear.a);
        // Scaling a colour scales its alpha as well, here from 1 to 0.5.
        Assert.Equal(new Color(0.25f, 0f, 0f, 0.5f), new Color(0.5f, 0f, 0f, 1f) * 0.5f);
    }
}
