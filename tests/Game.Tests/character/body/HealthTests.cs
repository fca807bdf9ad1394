/*
 * Hits a standing or falling fighter and counts the events its health raises, to pin down which of
 * hurt, recovery, knock-down and death follows. Subject builds the fighter, hooks a counter to
 * each event list and sets the hit points. The tests then call applyDamage or write the health's
 * fields, and run frames so that the routines can play out. Several checks depend on where a hit
 * falls relative to the 0.2 s hurt wait, which is 12 frames, and on whether the fighter is
 * grounded by then.
 */
namespace Tumbleyard.Game.Tests.Character.Body;

using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Content;
using Tumbleyard.Game.Effects;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.UI;

/// <summary>Hit points, the hurt and knock-down routines and death, on a fighter standing on the arena.</summary>
public class HealthTests : BodyTest
{
    sealed class Counts { public int hurt, recover, damage, death, enable; }

    /// <summary>
    /// The handlers are added once the fighter exists, so the counts cover only what happens
    /// afterwards. The maximum is at least 10, so a subject with 3 hit points starts wounded, not
    /// full.
    /// </summary>
    static (CharacterHealth health, CharacterThinker thinker, Counts counts) Subject(float hp, Vector3? at = null)
    {
        var h = Fighter(at ?? Vector3.Zero);
        var health = h.GetComponent<CharacterHealth>()!;
        var c = new Counts();
        health.OnHurtEvent.Add(() => c.hurt++);
        health.OnRecoverEvent.Add(() => c.recover++);
        health.DamageEvent.Add(() => c.damage++);
        health.DeathEvent.Add(() => c.death++);
        health.OnEnableEvent.Add(() => c.enable++);
        health.currentHP.Value = hp;
        health.maxHP.Value = Math.Max(hp, 10f);
        return (health, h.GetComponent<CharacterThinker>()!, c);
    }

    [Fact]
    public void Damage_that_takes_the_last_hit_points_starts_no_hurt_and_dies_once_with_one_cry()
    {
        EffectTemplates.CreateController();
        var (health, thinker, c) = Subject(3f);
        Frames(5);
        // Takes exactly what is left: reaching 0 already counts as lethal.
        health.applyDamage(3f);
        Frames(1);
        // one death cry: the one-shot playing since the frame of the lethal hit, from the grunts and cries (counted now: a
        // grunt is shorter than the half second below and would be gone); the sound objects made with the load wait switched off
        Assert.Single(Engine.AllObjects, o => o.name == OneShotAudio.ObjectName && o.activeSelf);
        // With the frame above this makes half a second, longer than the hurt wait, so a late hurt
        // or a second death would show in the counts.
        Frames(29);
        Assert.Equal(0, c.hurt);
        Assert.False(thinker.isHurting);
        Assert.Equal(0f, health.currentHP.Value);
        Assert.Equal((1, 1), (c.damage, c.death));
        Assert.False(health.alive);
        Assert.True(Engine.AllObjects.Count(o => o.name == OneShotAudio.ObjectName && o.activeSelf) <= 1); // and no second one since
    }

    [Fact]
    public void Two_survivable_hits_a_tenth_apart_run_one_hurt_routine_and_recover_once_landed()
    {
        var (health, thinker, c) = Subject(10f);
        Frames(30);
        health.applyDamage(2f);
        // Six frames are 0.1 s, so the second hit lands while the first hurt routine is still
        // waiting.
        Frames(6);
        health.applyDamage(2f);
        // No frame has run since the second hit, so damage and hurt are raised within applyDamage
        // itself. The second hit adds to the damage count only, and 10 - 2 - 2 leaves 6.
        Assert.Equal((1, 2), (c.hurt, c.damage));
        Assert.Equal(6f, health.currentHP.Value);
        Assert.True(thinker.isHurting);
        // on its feet, the recovery comes once the 0.2 s wait is over; the stand-up it starts clears the flag
        Assert.True(FramesUntil(() => c.recover > 0, 30) > 0);
        Assert.Equal(1, c.hurt);
        Assert.True(FramesUntil(() => !thinker.isHurting, 60) > 0);
    }

    [Fact]
    public void A_fighter_in_the_air_waits_past_the_hurt_duration_until_a_limb_touches_the_ground()
    {
        var (health, thinker, c) = Subject(10f, new Vector3(0f, 3f, 0f));
        // One frame lets the fighter start its fall; the check below makes sure that the hit
        // really finds it in the air.
        Frames(1);
        Assert.False(thinker.grounded);
        health.applyDamage(1f);
        int frames = FramesUntil(() => c.recover > 0, 120);
        Assert.True(frames > 20, $"recovered after {frames} frames, before landing"); // 0.2 s is 12 frames; the fall takes longer
        Assert.True(thinker.grounded);
    }

    [Fact]
    public void Death_during_the_hurt_routine_clears_the_hurt_flag_instead_of_recovering()
    {
        var (health, thinker, c) = Subject(10f);
        Frames(30);
        health.applyDamage(2f);
        // No frame passes between the hits, so death comes while the routine started by the first
        // one is still waiting.
        health.applyDamage(20f);
        Frames(30);
        // The 30 frames outlast the hurt wait, so a recovery that was still due would have been
        // counted by now.
        Assert.Equal((1, 0, 1), (c.hurt, c.recover, c.death));
        Assert.False(thinker.isHurting);
    }

    [Fact]
    public void Enabling_again_after_a_death_refills_and_raises_the_enable_list_but_a_first_enabling_does_not()
    {
        var (health, _, c) = Subject(10f);
        Frames(2);
        // Switching the component off and on while the fighter lives must raise nothing; the same
        // toggle after the death below refills the hit points and raises the list once.
        health.enabled = false;
        health.enabled = true;
        Assert.Equal(0, c.enable);
        health.applyDamage(50f);
        Frames(1);
        Assert.False(health.alive);
        health.enabled = false;
        health.enabled = true;
        Assert.Equal(1, c.enable);
        Assert.True(health.alive);
        Assert.Equal(health.maxHP.Value, health.currentHP.Value);
    }

    [Fact]
    public void A_knock_out_force_above_the_maximum_knocks_down_and_the_fighter_stays_down()
    {
        var (health, thinker, c) = Subject(10f);
        Frames(2);
        // The force is written directly and no hit points are lost, so the hurt and the fall come
        // from the knock-out alone.
        health.currentKnockoutForce = health.maxKnockoutForce + 5f;
        Frames(30);
        Assert.True(health.knockdown);
        Assert.Equal(1, health.knockdownCount);
        Assert.Equal(1, c.hurt);
        Assert.True(thinker.isHurting);
        Assert.True(thinker.IsDownOrDead());
        // Half a second is well past the 0.2 s after which a plain hurt would recover on the
        // ground.
        Assert.Equal(0, c.recover);
    }

    [Fact]
    public void The_players_health_bar_shows_half_at_half_hit_points()
    {
        // The bar starts at 100, so the 50 expected at the end can only come from an update.
        var bar = Widgets.Slider("HealthSlider", Widgets.Canvas().transform, Vector2.Zero, Vector2.Zero, new Vector2(200f, 20f), 0f, 100f, 100f);
        bar.tag = CharacterHealth.HealthSliderTag;
        var h = Fighter(Vector3.Zero);
        var health = h.GetComponent<CharacterHealth>()!;
        h.GetComponent<CharacterThinker>()!.amIMainPlayer = true;
        // Enables the health again now that the tagged bar exists and the fighter is marked as the
        // main player, as neither was the case for the fighter when it was made with its default
        // flag.
        health.enabled = false;
        health.enabled = true;
        health.currentHP.Value = health.maxHP.Value / 2f;
        health.SetHealthUI();
        // The bar shows a share of the maximum scaled to its own range of 0 to 100, so the result
        // does not depend on how many hit points the fighter has.
        Assert.Equal(50f, bar.value, 3);
    }
}
