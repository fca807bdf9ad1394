namespace Tumbleyard.Game.Content;

using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Combat;
using Tumbleyard.Game.Data;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Rendering;

/// <summary>
/// What every fighter takes hits with: a contact check on each limb, drag on the hip, health with its callback lists
/// wired to the limp and stand-up operations and the death drives, and a white damage flash.
/// </summary>
public static class FighterDamage
{
    /// <summary>Hit points of a fighter unless its maker says otherwise.</summary>
    public const float HitPoints = 100f;
    /// <summary>The hip's quadratic drag coefficient.</summary>
    public const float HipDrag = 0.1f;
    /// <summary>Seconds of game time a killing hit slows time for (a quarter speed: four times as long to watch); a light hit's is 0.02 s.</summary>
    public const float KillSlowSeconds = 0.15f;
    /// <summary>The strongest camera shake a hit gives (a hit's is its strength m / 5 up to this).</summary>
    public const float MaxShake = 6f;
    /// <summary>How strongly the flash turns the fighter white at its peak, and the glow it adds.</summary>
    public const float FlashStrength = 0.6f, FlashGlow = 0.5f;

    /// <summary>The limbs whose height and facing forces go limp and come back.</summary>
    public static readonly BodyPart[] BalanceLimbs = [BodyParts.Hip, BodyParts.Chest, BodyParts.Head];

    /// <summary>Adds the components to a fighter being built, before its thinker.</summary>
    public static void Add(SceneObject root, FighterBody body)
    {
        foreach (var limb in body.Limbs) limb.so.AddComponent<CollisionCheck>().killSlowSeconds = KillSlowSeconds;
        body[BodyParts.Hip].so.AddComponent<QuadraticDrag>().drag = HipDrag;

        var flash = root.AddComponent<DamageFlash>();
        flash.flashColor = Color.white;
        flash.flashStrength = FlashStrength;
        flash.emissionStrength = FlashGlow;

        var limp = root.AddComponent<CharacterLimpSetting>();
        limp.bodyParts.AddRange(BalanceLimbs);
        limp.bodyPartToFixConstraints = BodyParts.Hip;

        var health = root.AddComponent<CharacterHealth>();
        health.maxHP = new FloatReference(HitPoints);
        health.currentHP = new FloatReference(HitPoints);
    }

    /// <summary>Wires the health's lists once the thinker and the holder exist.</summary>
    public static void Wire(SceneObject root)
    {
        var health = root.GetComponent<CharacterHealth>()!;
        var limp = root.GetComponent<CharacterLimpSetting>()!;
        var holder = root.GetComponent<CharacterBodyPartHolder>()!;
        var thinker = root.GetComponent<CharacterThinker>()!;
        var uprights = root.GetComponentsInChildren<CharacterUpright>(true);

        health.OnHurtEvent.Add(limp, nameof(limp.goLimp), limp.goLimp);
        health.OnRecoverEvent.Add(limp, nameof(limp.newResetLimp), limp.newResetLimp);
        // knocked down, nothing holds it upright until it gets up again
        foreach (var up in uprights) health.OnKnockDownEvent.Add(up, "set_enabled", () => up.enabled = false);
        foreach (var up in uprights) health.OnRecoverEvent.Add(up, "set_enabled", () => up.enabled = true);

        // a dead fighter lies where it falls: limp, its joints lifeless and nothing holding it upright
        health.DeathEvent.Add(limp, nameof(limp.goLimp), limp.goLimp);
        health.DeathEvent.Add<bool>(holder, nameof(holder.ResetJoints), holder.ResetJoints, true);
        foreach (var up in uprights) health.DeathEvent.Add(up, "set_enabled", () => up.enabled = false);

        // back again (revived or respawned): standing, upright, not hurting
        foreach (var up in uprights) health.OnEnableEvent.Add(up, "set_enabled", () => up.enabled = true);
        health.OnEnableEvent.Add(thinker, "set_isHurting", () => thinker.isHurting = false);
        health.OnEnableEvent.Add(limp, nameof(limp.resetLimp), limp.resetLimp);
    }
}
