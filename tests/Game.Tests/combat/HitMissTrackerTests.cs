namespace Tumbleyard.Game.Tests.Combat;

using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Combat;
using Tumbleyard.Game.Content;
using Tumbleyard.Game.Effects;
using Tumbleyard.Game.Tests.Content;
using Tumbleyard.Platform.Audio;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Input;
using Tumbleyard.Platform.Rendering;
using Tumbleyard.Platform.UI;

public sealed class HitMissTrackerTests : IDisposable
{
    public void Dispose() => Engine.Reset();

    /// <summary>A bare thinker with a tracker and no body: the verdict step needs neither an attack nor limbs.</summary>
    static (CharacterThinker c, T tracker, List<bool> verdicts) Bare<T>() where T : HitMissTracker, new()
    {
        Engine.Reset();
        Log.Echo = false;
        var so = new SceneObject("Striker");
        var c = so.AddComponent<CharacterThinker>();
        var t = so.AddComponent<T>();
        var verdicts = new List<bool>();
        t.playerHitEvent.Add(() => verdicts.Add(true));
        t.playerMissEvent.Add(() => verdicts.Add(false));
        Engine.Frame(1f / 60f);
        return (c, t, verdicts);
    }

    /// <summary>
    /// One frame per step: '.' idle, 's' striking (the strike timer grows), 'r' striking with a damage record made this
    /// frame but not applied (too light), 'a' striking with a record made and applied, 'l' idle with the record of the
    /// strike just ended applied only now (the victim's frame came after the striker's), 'n' a new strike begun in the
    /// frame the last one ended (the timer starts again from zero), 'q' striking with a record queued on a frozen victim,
    /// 'w' idle with that record applied as the victim thaws, 'd' idle with it dropped unapplied.
    /// </summary>
    static void Play(CharacterThinker c, string frames, bool simple)
    {
        foreach (char f in frames)
        {
            bool striking = f is not ('.' or 'l' or 'w' or 'd');
            if (f == 'n') c.attackTimer = 0f;
            else if (striking) c.attackTimer += 0.02f;
            else c.attackTimer = 0f;
            if (simple) c.simpleattack = striking; else c.attack = striking;
            if (f is 'r' or 'a') c.youHitMe = true;
            if (f is 'a' or 'l' or 'w') c.hitLanded = true;
            if (f == 'q') { c.youHitMe = true; c.recordsPending++; }
            if (f is 'w' or 'd') c.recordsPending--;
            Engine.Frame(1f / 60f);
        }
    }

    [Theory]
    [InlineData("..sss..", "m")]        // no contact made a record: a miss, once the strike is over
    [InlineData(".sas..", "h")]         // one record applied: a hit
    [InlineData(".srs..", "m")]         // a touch too light to apply: a miss, though it made a record
    [InlineData(".rasr..", "h")]        // several records in one strike, one applied: still one hit
    [InlineData(".srl..", "h")]         // applied in the frame after the strike ended: the verdict waited for it
    [InlineData(".sasnss.", "hm")]      // a strike ended and the next began between two frames: two verdicts
    [InlineData(".ss.ss.aa.", "mmh")]
    [InlineData("....", "")]            // no strike, no verdict
    [InlineData(".sq....w..", "h")]     // the victim was frozen: the verdict waits until it thaws and applies the record
    [InlineData(".sq...d..", "m")]      // the frozen victim dropped it (switched off): a miss
    [InlineData(".sq...ss..", "mm")]    // the next strike began first: the waiting verdict is given then, one per strike
    public void Each_strike_gets_one_verdict_a_hit_only_when_it_applied_damage(string frames, string expected)
    {
        foreach (bool simple in new[] { false, true })
        {
            var (c, t, verdicts) = simple ? Cast(Bare<CharacterSimpleHitMissTracker>()) : Cast(Bare<CharacterHitMissTracker>());
            Play(c, frames, simple);
            Assert.Equal(expected, string.Concat(verdicts.Select(v => v ? 'h' : 'm')));
            Assert.Equal((expected.Count(x => x == 'h'), expected.Count(x => x == 'm'), expected.Length),
                (t.successHitCounter, t.missedHitCounter, t.attackCounter));
            Assert.False(c.youHitMe && expected.EndsWith('h')); // a hit consumes the record
        }
    }

    static (CharacterThinker, HitMissTracker, List<bool>) Cast<T>((CharacterThinker c, T t, List<bool> v) x) where T : HitMissTracker => (x.c, x.t, x.v);

    [Fact]
    public void The_verdict_goes_into_the_report_events_with_the_striker()
    {
        var seen = new List<(string, bool)>();
        void Note(CharacterThinker c, bool hit) => seen.Add((c.name, hit));
        HitMissTracker.Judged += Note;
        try
        {
            var (c, _, _) = Bare<CharacterHitMissTracker>();
            Play(c, ".sa..ss.", simple: false);
        }
        finally { HitMissTracker.Judged -= Note; }
        Assert.Equal([("Striker", true), ("Striker", false)], seen);
    }

    /// <summary>Sources created so far that play <paramref name="clip"/>.</summary>
    // a sound object is reused once it has played out, so a play is a source and the time it ends
    static int Played(AudioClip clip, HashSet<(AudioSource, float)> seen)
    {
        foreach (var s in EngineObject.FindObjectsByType<AudioSource>())
            if (s.clip == clip && s.sceneObject.activeSelf) seen.Add((s, s.GetComponent<OneShotSoundLife>()?.due ?? 0f));
        return seen.Count;
    }

    [Fact]
    public void The_swing_sounds_once_per_strike_even_when_the_button_is_held_through_it()
    {
        var f = new PlaygroundFixture();
        var swing = AudioClip.Create("TestSwing", new float[2205], 1, 22050);
        EffectsController.Instance.wooshclips = [swing];
        var seen = new HashSet<(AudioSource, float)>();
        var sim = Input.simulation;
        PlaygroundFixture.PointAt(new Vector3(2f, 0f, 4f)); // away from the sparring enemy and the dummy

        sim.SetMouseButton(0, true);
        PlaygroundFixture.Frames(20);
        sim.SetMouseButton(0, false);
        PlaygroundFixture.Frames(2);
        Assert.True(f.player.attack);
        sim.SetMouseButton(0, true); // pressed again and held through the strike
        for (int i = 0; i < 30; i++)
        {
            PlaygroundFixture.Frames(1);
            Assert.Equal(1, Played(swing, seen));
        }
        sim.SetMouseButton(0, false);
        PlaygroundFixture.Frames(40);
        Assert.False(f.player.attack);
        Assert.Equal(1, Played(swing, seen));

        sim.SetMouseButton(0, true); // the next strike swings again
        PlaygroundFixture.Frames(1);
        sim.SetMouseButton(0, false);
        PlaygroundFixture.Frames(3);
        Assert.Equal(2, Played(swing, seen));
        PlaygroundFixture.Frames(30);
        Assert.Equal(2, Played(swing, seen));
    }

    static int Count(string name) => EngineObject.FindObjectsByType<ParticleSystem>().Count(p => p.name == name && !p.isStopped && p.isPlaying);

    [Fact]
    public void A_wind_up_places_its_glow_and_charge_loop_once_and_a_cancel_ends_both_at_once()
    {
        var f = new PlaygroundFixture();
        var c = f.player;
        var placed = new HashSet<SceneObject>();
        void Look()
        {
            foreach (var p in EngineObject.FindObjectsByType<ParticleSystem>())
                if (p.name == "ChargeGlow") placed.Add(p.sceneObject);
        }
        static AudioSource? Loop() => EngineObject.FindObjectsByType<AudioSource>().FirstOrDefault(s => s.loop && s.name == OneShotAudio.ObjectName);

        c.windUp = true;
        for (int i = 0; i < 20; i++) { PlaygroundFixture.Frames(1); Look(); }
        Assert.Single(placed);
        var glow = placed.Single();
        var limb = c.bpHolder!.bodyParts[c.currentAttack!.bodyPartToHitWith!].transform;
        Assert.Same(limb, glow.transform.parent);
        var loop = Loop();
        Assert.NotNull(loop);
        Assert.True(loop!.isPlaying);

        c.windUp = false; // a new press clears the wind-up for a frame
        PlaygroundFixture.Frames(1);
        Assert.False(glow.GetComponent<ParticleSystem>()!.isPlaying);
        Assert.False(loop.sceneObject.activeSelf || loop.isPlaying); // ended at once, its object back for the next sound
        Assert.Null(Loop());

        c.windUp = true; // and holding on winds up anew: the same glow shows again, with a new loop
        for (int i = 0; i < 10; i++) { PlaygroundFixture.Frames(1); Look(); }
        Assert.Single(placed);
        Assert.True(glow.activeSelf && glow.GetComponent<ParticleSystem>()!.isPlaying);
        Assert.NotNull(Loop());
        c.windUp = false;
        PlaygroundFixture.Frames(90); // spent, the glow switches itself off until the next wind-up
        Assert.False(glow.activeSelf);
        Assert.Null(Loop());
    }

    [Fact]
    public void An_enemy_wind_up_shows_the_red_glow_on_the_striking_limb_and_the_alert_over_the_chest_until_it_ends()
    {
        var f = new PlaygroundFixture();
        var enemy = SceneObject.FindWithTag(SparringEnemy.Tag)!.GetComponent<CharacterThinker>()!;
        enemy.currentAttack = Attacks.All[0];
        var chest = enemy.bpHolder!.bodyParts[BodyParts.Chest].transform;
        enemy.simplewind = true;
        PlaygroundFixture.Frames(10);
        var glows = EngineObject.FindObjectsByType<ParticleSystem>().Where(p => p.name == FeedbackTemplates.EnemyGlow.name).ToList();
        Assert.Single(glows);
        Assert.Same(enemy.bpHolder.bodyParts[enemy.currentAttack.bodyPartToHitWith!].transform, glows[0].transform.parent);
        Assert.True(glows[0].isPlaying);
        var alert = chest.Children.Single(t => t.name == EffectTemplates.Alert.name);
        Assert.Equal(chest.position.Y + CharacterSimpleHitMissTracker.AlertHeight, alert.position.Y, 1);
        Assert.True(AudioManager.instance!.Find(CharacterSimpleHitMissTracker.AlertSound)!.source!.isPlaying);

        enemy.simplewind = false;
        PlaygroundFixture.Frames(1);
        Assert.False(glows[0].isPlaying);
        Assert.False(enemy.GetComponent<CharacterSimpleHitMissTracker>()!.Charging);
    }

    [Fact]
    public void A_kept_enemy_has_its_wind_up_glows_and_alert_made_with_it_and_its_first_wind_up_shows_them()
    {
        var f = new PlaygroundFixture();
        // built switched off, as a spawner's store builds its fighters with the load
        var so = EnemyFighters.Template(EnemyFighters.Brawler).InstantiateInactive();
        var enemy = so.GetComponent<CharacterThinker>()!;
        var glows = so.GetComponentsInChildren<ParticleSystem>(true).Where(p => p.name == FeedbackTemplates.EnemyGlow.name).ToList();
        var alerts = so.GetComponentsInChildren<Transform>(true).Where(t => t.name == EffectTemplates.Alert.name).ToList();
        var striking = enemy.attacks.Select(a => a.bodyPartToHitWith).Distinct().Count();
        Assert.Equal(striking, glows.Count);
        Assert.Single(alerts);
        Assert.All(glows, g => Assert.False(g.sceneObject.activeSelf));

        so.transform.position = new Vector3(4f, 0f, 4f);
        so.SetActive(true);
        PlaygroundFixture.Frames(2);
        enemy.currentAttack = enemy.attacks[^1];
        enemy.simplewind = true;
        PlaygroundFixture.Frames(5);
        var limb = enemy.bpHolder!.bodyParts[enemy.currentAttack.bodyPartToHitWith!].transform;
        var shown = so.GetComponentsInChildren<ParticleSystem>(true).Where(p => p.name == FeedbackTemplates.EnemyGlow.name).ToList();
        Assert.Equal(glows, shown);   // none made in play
        var glow = Assert.Single(shown, p => p.sceneObject.activeSelf);
        Assert.Same(limb, glow.transform.parent);
        Assert.True(glow.isPlaying);
        Assert.True(alerts[0].sceneObject.activeSelf);
        var chest = enemy.bpHolder.bodyParts[enemy.currentAttack.chestPart!].transform;
        Assert.Same(chest, alerts[0].parent);
        Assert.Equal(chest.position.Y + CharacterSimpleHitMissTracker.AlertHeight, alerts[0].position.Y, 1);
    }

    [Theory]
    [InlineData(0f, 1300f / 3500f)]
    [InlineData(0.5f, 2600f / 3500f)]
    [InlineData(0.85f, 1f)]
    [InlineData(3f, 1f)]
    public void The_charge_meter_shows_the_power_a_release_would_give_in_a_colour_from_empty_to_full_and_its_own_colour_when_full(float held, float share)
    {
        var f = new PlaygroundFixture();
        var c = f.player;
        var meter = SceneObject.FindWithTag(CharacterAttackSliderUI.SliderTag)!.GetComponent<Slider>()!;
        var fill = meter.fillRect!.GetComponent<Image>()!;
        c.currentAttack = Attacks.All[0];
        c.windUp = true;
        c.attackButtonClickTimer = held;
        PlaygroundFixture.Frames(1);
        c.attackButtonClickTimer = held; // the input step leaves the timer alone while the button is up
        PlaygroundFixture.Frames(1);
        Assert.Equal(share * 100f, meter.value, 2);
        var ui = c.GetComponent<CharacterAttackSliderUI>()!;
        Assert.Equal(share < 1f ? Color.Lerp(ui.m_ZeroHealthColor, ui.m_FullHealthColor, share) : ui.m_ChargedColor!.Value, fill.color);

        c.windUp = false;
        c.attack = true; // striking: the meter is empty
        PlaygroundFixture.Frames(1);
        Assert.Equal(0f, meter.value);
        Assert.Equal(ui.m_ZeroHealthColor, fill.color);
    }

    [Fact]
    public void A_heavy_hit_sprays_pooled_blood_at_the_chest_once_and_a_quiet_part_only_consumes_the_bleeding()
    {
        var f = new PlaygroundFixture();
        var c = f.player;
        static int Sprays() => EngineObject.FindObjectsByType<ParticleSystem>().Count(p => p.name == FeedbackTemplates.PooledBlood.name && p.isPlaying);
        Assert.Equal(0, Sprays());
        c.bleedNow = true;
        PlaygroundFixture.Frames(1);
        Assert.Equal(1, Sprays());
        Assert.False(c.bleedNow);
        PlaygroundFixture.Frames(2);
        Assert.Equal(1, Sprays());

        PlaygroundFixture.Frames(70); // back in the pool after its second
        Assert.Equal(0, Sprays());
        c.GetComponentInChildren<CharacterHitParticleEffect>()!.dontSimulate = true;
        c.bleedNow = true;
        PlaygroundFixture.Frames(1);
        Assert.Equal(0, Sprays());
        Assert.False(c.bleedNow);
    }
}
