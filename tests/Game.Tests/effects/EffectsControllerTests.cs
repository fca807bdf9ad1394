/*
 * Checks the sound, time, smoke, coin and floating-text effects by calling them on small hand-made
 * scenes and reading the outcome from global state: the engine's object list, the clock settings
 * in Time, and the log. Many tests start from Controller(), which runs a frame before the test
 * acts, and look up what was played through LastSound(). Waiting is counted in frames of 1/60 s
 * with Frames and FramesUntil, so 29 to 31 frames stand for half a second give or take a frame. At
 * quarter speed a frame adds only 1/240 s of game time.
 */
namespace Tumbleyard.Game.Tests.Effects;

using Tumbleyard.Game.Content;
using Tumbleyard.Game.Effects;
using Tumbleyard.Game.Tests.Character.Body;
using Tumbleyard.Platform.Audio;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Rendering;

public class EffectsControllerTests : BodyTest
{
    /// <summary>
    /// A silent mono clip: the length comes from the sample count, so the default 0.2 s is 1600
    /// samples at 8000 a second. The tests on how long a sound lasts depend on that default.
    /// </summary>
    static AudioClip Clip(string name, float seconds = 0.2f) => AudioClip.Create(name, new float[(int)(seconds * 8000)], 1, 8000);

    /// <summary>
    /// The impact clips are listed from weakest to strongest because strength selects by position
    /// in the list. The frame has to run before a test slows time, or the controller's own first
    /// frame would undo it.
    /// </summary>
    static EffectsController Controller()
    {
        var fx = new SceneObject("Effects").AddComponent<EffectsController>();
        fx.clips = [Clip("weak"), Clip("middle"), Clip("strong")];
        fx.weaponclips = [Clip("blade1"), Clip("blade2")];
        fx.groundFootStepClips = [Clip("step")];
        Frames(1); // its first frame sets the time scale to 1
        return fx;
    }

    /// <summary>
    /// Takes the last match in the engine's list and skips hidden objects, so it gives null once
    /// the played sounds have finished or if none was played.
    /// </summary>
    static AudioSource? LastSound() => Engine.AllObjects.LastOrDefault(o => o.name == OneShotAudio.ObjectName && !o.IsDestroyed && o.activeSelf)?.GetComponent<AudioSource>();

    /// <summary>
    /// The expected volumes lie on a line from 0.2 at strength 1 to 0.3 at strength 10: 5.5 is
    /// halfway and gives 0.25, while 1.5 gives 0.2 + 0.1 × 0.5 / 9 = 0.2056. Strength 40 gives the
    /// same as 10, so the share is capped at the top.
    /// </summary>
    [Theory]
    [InlineData(10f, "", "strong", 0.3f)]
    [InlineData(40f, "Untagged", "strong", 0.3f)]
    [InlineData(5.5f, "", "middle", 0.25f)]
    [InlineData(1.5f, "", "weak", 0.2056f)]
    public void Impacts_pick_the_clip_by_strength_weakest_first_with_the_volume_of_its_share(float m, string tag, string clip, float volume)
    {
        var fx = Controller();
        fx.PlayImpactSound(new Vector3(1f, 2f, 3f), m, tag);
        var s = LastSound()!;
        Assert.Equal(clip, s.clip!.name);
        Assert.Equal(volume, s.volume, 3);
        // The pitch varies within a tenth either way, so only its range can be checked.
        Assert.InRange(s.pitch, 0.9f, 1.1f);
        Assert.Equal((0.5f, 2000f, 2010f, 0.1f), (s.spatialBlend, s.minDistance, s.maxDistance, s.dopplerLevel));
        Assert.Equal(new Vector3(1f, 2f, 3f), s.transform.position);
        // it hides itself after the clip and a tenth, to be reused by the next sound
        Frames(17);
        // The clip's 0.2 s and the extra 0.1 s make 18 frames. After 17 the object must still be
        // showing, and after 19 it must be hidden.
        Assert.True(s.sceneObject.activeSelf);
        Frames(2);
        Assert.False(s.sceneObject.activeSelf);
        fx.PlayImpactSound(Vector3.Zero, m, tag);
        Assert.Same(s, LastSound());
        Assert.True(s.sceneObject.activeSelf);
    }

    /// <summary>
    /// The silent case comes first because LastSound() can only be null while no earlier sound is
    /// still showing.
    /// </summary>
    [Fact]
    public void A_strength_of_exactly_the_minimum_is_silent_and_a_weapon_anywhere_in_the_tag_plays_a_weapon_clip()
    {
        var fx = Controller();
        fx.PlayImpactSound(Vector3.Zero, fx.minVelocity, "");
        Assert.Null(LastSound());
        fx.PlayImpactSound(Vector3.Zero, 3f, "myWepTag");
        // There are two weapon clips and either may be picked, so only the shared start of their
        // names is compared.
        Assert.StartsWith("blade", LastSound()!.clip!.name);
        fx.PlayFootStepSound(Vector3.Zero, 100f, "");
        Assert.Equal(0.15f, LastSound()!.volume, 3); // the top volume at half
    }

    [Fact]
    public void Slow_motion_divides_the_three_time_values_once_and_the_first_requests_wait_ends_it()
    {
        var fx = Controller();
        fx.slowDownTime(4f, 0.02f, 0);
        // A factor of 4 turns the scale 1 into 0.25 and the fixed step of 0.01 s into 0.0025 s, so
        // there are as many physics steps per real second as before.
        Assert.Equal((0.25f, 0.0025f), (Time.timeScale, Time.fixedDeltaTime));
        Assert.Equal(Time.DefaultMaximumDeltaTime / 4f, Time.maximumDeltaTime, 6);
        Assert.Equal(0.8f, fx.pitch);
        Assert.True(fx.bigHit);
        Frames(2); // 0.0083 s of game time at a quarter of 1/60 s a frame
        // The second request comes while the first is running and must not divide again, which
        // would give 0.0625.
        fx.slowDownTime(4f, 0.02f, 0);
        Assert.Equal(0.25f, Time.timeScale);
        float start = Time.time;
        int frames = FramesUntil(() => Time.timeScale == 1f, 60);
        // the first request's 0.02 s ends some 0.012 s after the second one, not the second's 0.02 s
        Assert.InRange(Time.time - start, 0.008f, 0.014f);
        Assert.Equal((Time.DefaultFixedDeltaTime, 1f, false), (Time.fixedDeltaTime, fx.pitch, fx.bigHit));
        // FramesUntil gives -1 when its limit passes first, so a positive count shows that the
        // scale really came back within 60 frames.
        Assert.True(frames > 0);
    }

    [Fact]
    public void A_scene_load_returns_time_to_normal_and_keeps_the_pools_when_it_is_not_a_level()
    {
        SceneManager.Register("Quiet", _ => { });
        var fx = Controller();
        fx.cashTemplate = EffectTemplates.Coin;
        fx.enabled = false;
        fx.enabled = true;
        // Ten seconds of game time are nowhere near over after one frame, so the return to normal
        // below can only come from the scene load.
        fx.slowDownTime(4f, 10f, 0);
        Frames(1);
        var pool = fx.CashPool;
        SceneManager.LoadScene("Quiet");
        Assert.Equal((1f, Time.DefaultFixedDeltaTime, Time.DefaultMaximumDeltaTime), (Time.timeScale, Time.fixedDeltaTime, Time.maximumDeltaTime));
        Assert.Equal(1f, fx.pitch);
        Assert.Same(pool, fx.CashPool);
        Assert.Contains(Log.Entries, e => e.Text == "Level Loaded Quiet Single");
    }

    [Fact]
    public void A_slow_motion_cut_short_by_a_scene_load_does_not_end_the_next_scenes_own()
    {
        SceneManager.Register("Quiet", _ => { });
        var fx = Controller();
        fx.enabled = false;
        fx.enabled = true;
        // Leaves a wait of 0.05 s pending when the scene changes. At quarter speed that is 12
        // frames, so if it survived the load it would end the later slow motion well within the 30
        // frames run below.
        fx.slowDownTime(4f, 0.05f, 1);
        Frames(1);
        SceneManager.LoadScene("Quiet");
        // The load clears the priority 1 of the old request as well as the time values.
        Assert.Equal(0, fx.currentSlowPriority);
        fx.slowDownTime(4f, 10f, 0);           // the new scene's first hit
        Frames(30);                            // 0.125 s of game time: long past the old request's 0.05 s
        Assert.Equal(0.25f, Time.timeScale);
    }

    [Fact]
    public void A_hit_stop_holds_time_for_its_real_seconds_and_returns_to_the_speed_it_found()
    {
        var fx = Controller();
        fx.slowDownTime(4f, 10f, 0);
        // The stop begins on top of a slow motion, so the speed to return to is 0.25 and not 1.
        // Its 0.1 s is 6 frames of real time; counted in game time, which stands still, it would
        // never end.
        fx.Sleep(0.1f);
        Frames(1);
        Assert.Equal(0f, Time.timeScale);
        float t = Time.time;
        Frames(5);
        Assert.Equal(t, Time.time); // game time stands still
        // Brings the total to 8 frames, or 0.133 s, past the end of the stop.
        Frames(2);
        Assert.Equal(0.25f, Time.timeScale);
    }

    [Fact]
    public void A_smoke_puff_grows_for_the_first_part_of_its_life_then_shrinks_and_goes()
    {
        GameRandom.InitState(5);
        var so = new SceneObject("Puff");
        var puff = so.AddComponent<SmokeObject>();
        // With death on the ground switched off, age is what ends the puff, so its whole growth
        // curve can be followed.
        puff.deathOnGroundCollision = false;
        puff.Setup(new Vector3(0.5f, 0f, 0f));
        float life = puff.maxLife;
        Assert.InRange(life, 1.8f, 2.3f);
        float peakAt = 0f, peak = 0f;
        // The age limit keeps the loop from running forever if the puff does not go; the longest
        // life allowed above is 2.3 s.
        while (EngineObject.Alive(so) && puff.Age < 5f)
        {
            puff.Step(0.01f);
            if (puff.CurrentScale > peak) { peak = puff.CurrentScale; peakAt = puff.Age; }
        }
        Assert.False(EngineObject.Alive(so));
        // Compared to one decimal because the peak is only sampled every 0.01 s.
        Assert.Equal(life * puff.growthCutoff, peakAt, 1);
        Assert.InRange(peak, 0.2f, 0.25f);
        Assert.True(so.transform.position.Y > 0.5f, "it rises"); // upward pull of 2 m/s²
    }

    /// <summary>
    /// One second is 60 frames, with one frame of slack either way. The -1 pair stands for a timer
    /// that must not fire within the 90 frames watched, which is how a time of zero behaves.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 59, 61)]
    [InlineData(1f, true, 59, 61)]
    [InlineData(0f, false, -1, -1)]
    public void A_removal_timer_hides_or_destroys_its_object_after_its_time_and_never_at_zero(float timer, bool hideOnly, int from, int to)
    {
        var so = new SceneObject("Timed");
        var d = so.AddComponent<DestroyAfterSeconds>();
        d.deathtimer = timer;
        d.disableOnly = hideOnly;
        d.DestroyMe();
        int frames = FramesUntil(() => hideOnly ? !so.activeSelf : !EngineObject.Alive(so), 90);
        if (from < 0) Assert.Equal(-1, frames);
        else Assert.InRange(frames, from, to);
        if (hideOnly) Assert.True(EngineObject.Alive(so));
    }

    [Fact]
    public void A_particle_timer_restarts_on_every_enabling_with_the_value_it_finds_then()
    {
        // Created inactive so that the fields can be set before the first enabling, which is what
        // starts a particle's timer.
        var so = new SceneObject("Pooled", null, active: false);
        var d = so.AddComponent<DestroyAfterSeconds>();
        d.deathtimer = 0.5f; d.disableOnly = true; d.amIParticle = true;
        so.SetActive(true);
        Assert.InRange(FramesUntil(() => !so.activeSelf, 60), 29, 31);
        d.deathtimer = 0.25f;
        so.SetActive(true);
        Assert.InRange(FramesUntil(() => !so.activeSelf, 60), 14, 16);
        // hidden by someone else part-way, then shown again: the timer starts over from the new showing
        so.SetActive(true);
        // The condition never holds, so this simply lets 10 of the 15 frames pass. A timer left
        // over from this showing would hide the object 5 frames after it is shown again, well
        // short of the 14 expected below.
        FramesUntil(() => false, 10);
        so.SetActive(false);
        so.SetActive(true);
        Assert.InRange(FramesUntil(() => !so.activeSelf, 60), 14, 16);
    }

    [Fact]
    public void A_timer_asked_for_again_while_it_runs_keeps_running_and_the_first_to_end_removes_the_object()
    {
        var so = new SceneObject("Timed");
        var d = so.AddComponent<DestroyAfterSeconds>();
        d.deathtimer = 1f;
        d.disableOnly = true;
        d.DestroyMe();
        FramesUntil(() => false, 30);
        // Asked at half time. The first timer has 30 frames left, while a restart would take 60,
        // so the range below tells the two apart.
        d.DestroyMe();
        Assert.InRange(FramesUntil(() => !so.activeSelf, 90), 29, 31);
    }

    [Fact]
    public void Disable_after_runs_its_list_then_hides_the_object()
    {
        var so = new SceneObject("Body");
        var d = so.AddComponent<DisableAfterSeconds>();
        bool called = false;
        d.afterDeathEvent.Add(() => { called = true; Assert.True(so.activeSelf); });
        d.DisableAfter(0.5f);
        Assert.InRange(FramesUntil(() => !so.activeSelf, 60), 29, 31);
        // The check inside the callback proves nothing unless the callback ran, hence the flag.
        Assert.True(called);
    }

    [Fact]
    public void Impact_sounds_of_a_prop_keep_their_minimum_delay_and_an_empty_list_logs_the_index()
    {
        var prop = new SceneObject("Crate").AddComponent<CollisionImpactSounds>();
        prop.clips = [Clip("thud1"), Clip("thud2")];
        Frames(1);
        // Counts hidden sound objects too. The second accepted impact comes 0.2 s after the first,
        // while the first object is still in use for its 0.3 s, so it needs a new object and the
        // count rises. After a longer wait the first would be reused and the count would stay at
        // 1.
        int Sounds() => Engine.AllObjects.Count(o => o.name == OneShotAudio.ObjectName);
        Frames(12);
        prop.Impact(Vector3.Zero, 5f, "");
        Frames(6); // 0.1 s
        prop.Impact(Vector3.Zero, 5f, "");
        Assert.Equal(1, Sounds());
        Frames(6); // 0.2 s after the first
        prop.Impact(Vector3.Zero, 5f, "");
        Assert.Equal(2, Sounds());
        // Called directly, this plays in the same frame as the impact before it: the minimum delay
        // belongs to Impact. Strength 50 reaches the last clip.
        Assert.Equal("thud2", prop.PlayImpactSound(Vector3.Zero, 50f, "")!.clip!.name);

        prop.clips = [];
        Assert.Null(prop.PlayImpactSound(Vector3.Zero, 5f, ""));
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Text == "clipIndex 0  clips.Length 0");
    }

    [Fact]
    public void Smoke_puffs_without_a_controller_log_and_place_nothing()
    {
        EffectsController.CreateSmokePuffs(6, Vector3.Zero, 1f, Vector3.Zero, 1f);
        Assert.Contains(Log.Entries, e => e.Text == EffectsController.NoInstanceLine);
        Assert.DoesNotContain(Engine.AllObjects, o => o.name == "SmokePuff");
    }

    /// <summary>
    /// The angle runs from +Y towards +X, so x is the sine and y the cosine. A 2000th of a turn is
    /// about 0.00314 rad, so an excess of 0.0001 rad is dropped; kept, it would show as 0.0002 in x
    /// at the radius of 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(MathF.PI / 2f, 1f, 0f)]
    [InlineData(MathF.Tau + 0.0001f, 0f, 1f)] // a full turn and less than a 2000th: back to the start
    public void Points_on_the_circle_take_the_angle_down_to_a_2000th_of_a_turn(float angle, float x, float y)
    {
        var (px, py) = EffectsController.PointOnCircle(angle, 2f);
        Assert.Equal((2f * x, 2f * y), (MathF.Round(px, 4), MathF.Round(py, 4)));
    }

    [Fact]
    public void Coins_come_from_the_pool_and_burst_upwards_and_a_damage_number_reads_as_its_victim_is()
    {
        var fx = EffectTemplates.CreateController();
        Arena.Build();
        fx.CreateCash(new Vector3(0f, 1f, 0f), 4);
        // Each coin handed out leaves the idle part of the pool, so four coins lower the count by
        // four.
        Assert.Equal(EffectsController.PoolSize - 4, fx.CashPool!.IdleCount);
        Frames(6);
        var coins = Engine.AllObjects.Where(o => o.name == "Coin" && o.activeSelf).ToList();
        Assert.Equal(4, coins.Count);
        Assert.All(coins, c => Assert.True(c.transform.position.Y > 1.1f));

        List<Text3D> Shown() => Engine.AllObjects.Where(o => o.name == "Text" && o.activeInHierarchy).Select(o => o.GetComponent<Text3D>()!).ToList();
        fx.CreateFloatingTextEffect(Vector3.Zero, 50f, null, 10, amIMainPlayer: true);
        var overPlayer = Assert.Single(Shown());
        Assert.Equal(("- 10", Color.red), (overPlayer.text, overPlayer.color));
        fx.CreateFloatingTextEffect(Vector3.One, 50f, null, 10, amIMainPlayer: false);
        var texts = Shown().Where(t => t != overPlayer).ToList();
        Assert.Equal("10", texts[0].text);
        // No frame runs between creating the text and reading it, so this is the height at which
        // it was placed, before any movement.
        Assert.Equal(1f + EffectsController.FloatingTextHeight, texts[0].transform.position.Y, 1);
    }

    [Fact]
    public void The_asset_twin_logs_the_clip_it_picks_for_an_impact_but_not_for_a_swing_and_plays_at_its_exact_pitch()
    {
        var twin = EffectControllerAsset.CreateFromSettings();
        twin.clips = [Clip("a"), Clip("b"), Clip("c")];
        twin.wooshclips = [Clip("swish")];
        // Only the lines logged from here on count, since setting up the scene may log as well.
        int before = Log.Entries.Count;
        twin.PlayImpactSound(Vector3.Zero, 5.5f, "");
        twin.PlayWooshSound(Vector3.Zero, 5.5f, "");
        var lines = Log.Entries.Skip(before).ToList();
        // Strength 5.5 is the middle of the range and falls on index 1 of the three clips.
        // Requiring a single line also shows that the swing logged nothing.
        Assert.Equal("clipIndex 1  clips.Length 3", Assert.Single(lines).Text);
        Assert.Equal(2, Engine.AllObjects.Count(o => o.name == OneShotAudio.ObjectName));
        Assert.All(Engine.AllObjects.Where(o => o.name == OneShotAudio.ObjectName), o => Assert.Equal(1f, o.GetComponent<AudioSource>()!.pitch));
    }

    [Fact]
    public void The_slow_down_toggle_returns_to_normal_when_pressed_twice_and_leaves_another_slow_motion_alone()
    {
        var slow = new SceneObject("SlowDown").AddComponent<SlowDown>();
        Frames(1);
        slow.SwitchTime();
        Assert.Equal(1f / 1.8f, Time.timeScale, 5);
        Assert.Equal(Time.DefaultFixedDeltaTime / 1.8f, Time.fixedDeltaTime, 6);
        slow.SwitchTime();
        Assert.Equal((1f, Time.DefaultFixedDeltaTime), (Time.timeScale, Time.fixedDeltaTime), new ToleranceComparer());
        // The new controller's first frame sets the scale to 1, so the slow motion that follows is
        // the controller's own and the toggle finds a speed it did not set.
        var fx = Controller();
        fx.slowDownTime(4f, 10f, 0);
        slow.SwitchTime();
        Assert.Equal(0.25f, Time.timeScale);
    }

    /// <summary>
    /// Dividing by 1.8 and going back can leave a rounding error, so the pair is compared with a
    /// tolerance, tighter for the much smaller fixed step. The constant hash keeps values that
    /// count as equal from getting different hashes.
    /// </summary>
    sealed class ToleranceComparer : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-5f && MathF.Abs(a.Item2 - b.Item2) < 1e-6f;
        public int GetHashCode((float, float) v) => 0;
    }
}
