namespace Tumbleyard.Game.Content;

using Tumbleyard.Game.Data;
using Tumbleyard.Game.Effects;
using Tumbleyard.Game.Match;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;
using Tumbleyard.Platform.Rendering;
using Tumbleyard.Platform.UI;

/// <summary>
/// The effects the controller places: sparks, blood, dust, smoke puffs, coins, the alert marker, the damage number, the
/// revive burst, the wind-up glow and hint texts, and the controller itself with every template and sound wired.
/// </summary>
public static class EffectTemplates
{
    public const string ControllerName = "EffectsController";
    /// <summary>The layer of coins: they bounce on the floor and each other but pass through fighters.</summary>
    public const int CoinLayer = 10;
    public const string CoinLayerName = "Coin";

    static readonly Color Spark = new(1f, 0.86f, 0.35f), SparkEnd = new(1f, 0.35f, 0.05f, 0f), HeavySpark = new(1f, 0.97f, 0.8f);
    static readonly Color Blood = new(0.7f, 0.04f, 0.05f), DustColor = new(0.68f, 0.62f, 0.52f, 0.7f), SmokeColor = new(0.82f, 0.8f, 0.76f, 0.75f);
    static readonly Color Gold = new(1f, 0.78f, 0.18f), GoldGlow = new(0.35f, 0.22f, 0.02f), NumberColor = new(1f, 0.93f, 0.3f);
    static readonly Color ReviveColor = new(0.55f, 1f, 0.6f), GlowColor = new(1f, 0.55f, 0.15f);

    /// <summary>Coin size (diameter, thickness), mass and bounce.</summary>
    public const float CoinDiameter = 0.14f, CoinThickness = 0.025f, CoinMass = 0.05f, CoinBounce = 0.35f;
    /// <summary>Seconds a dropped coin lies loose before it flies to the player, drawn in this range.</summary>
    public const float CoinLooseMin = 0.5f, CoinLooseMax = 1f;
    /// <summary>Radius of the trigger that collects a coin on touching the player.</summary>
    public const float CoinPickupRadius = 0.15f;
    /// <summary>The damage number's size, rise, hold and fade.</summary>
    public const float NumberSize = 0.32f, NumberRise = 1.1f, NumberHold = 0.45f, NumberFade = 0.45f, NumberPop = 1.6f;
    public const float EffectLife = 1.5f;
    /// <summary>One-shot sound objects made with a level's load: more than a 150 s round of Level21 ever has playing at once (24).</summary>
    public const int SoundObjectsAtLoad = 32;

    public static readonly Template LightHit = new("LightHitFX", parent => WithFlash(Burst("LightHitFX", parent, p =>
    {
        p.bursts = [new Burst(0f, 24)];
        p.startSpeed = new MinMax(2.5f, 6.5f);
        p.startLifetime = new MinMax(0.15f, 0.35f);
        p.startSize = new MinMax(0.06f, 0.12f);
        p.startColor = Spark; p.endColor = SparkEnd; p.endSizeMultiplier = 0.3f;
        p.shapeAngle = 40f; p.gravityModifier = 0.5f; p.additive = true;
    }), LightFlashSize));

    public static readonly Template HeavyHit = new("HeavyHitFX", parent => WithFlash(Burst("HeavyHitFX", parent, p =>
    {
        p.bursts = [new Burst(0f, 40)];
        p.startSpeed = new MinMax(4f, 10f);
        p.startLifetime = new MinMax(0.2f, 0.45f);
        p.startSize = new MinMax(0.08f, 0.16f);
        p.startColor = HeavySpark; p.endColor = SparkEnd; p.endSizeMultiplier = 0.25f;
        p.shapeAngle = 55f; p.gravityModifier = 0.7f; p.additive = true;
    }), HeavyFlashSize));

    public static readonly Template BloodSplash = new("BloodFX", parent => Burst("BloodFX", parent, p =>
    {
        p.bursts = [new Burst(0f, 18)];
        p.shape = ParticleShape.Hemisphere; p.shapeRadius = 0.05f;
        p.startSpeed = new MinMax(1f, 3f); p.startLifetime = new MinMax(0.3f, 0.6f); p.startSize = new MinMax(0.03f, 0.07f);
        p.startColor = Blood; p.endColor = new Color(0.4f, 0f, 0f, 0f); p.gravityModifier = 1.2f;
    }));

    public static readonly Template DustPuff = new("DustFX", parent => Burst("DustFX", parent, p =>
    {
        p.bursts = [new Burst(0f, 10)];
        p.shape = ParticleShape.Hemisphere; p.shapeRadius = 0.15f;
        p.startSpeed = new MinMax(0.3f, 1f); p.startLifetime = new MinMax(0.5f, 0.9f); p.startSize = new MinMax(0.15f, 0.3f);
        p.startColor = DustColor; p.endColor = new Color(1f, 1f, 1f, 0f); p.endSizeMultiplier = 2.2f; p.endSpeedMultiplier = 0.2f;
        p.gravityModifier = -0.05f;
    }));

    public static readonly Template Revive = new("ReviveFX", parent => Burst("ReviveFX", parent, p =>
    {
        p.bursts = [new Burst(0f, 40), new Burst(0.15f, 20)];
        p.shape = ParticleShape.Sphere; p.shapeRadius = 0.5f;
        p.startSpeed = new MinMax(0.5f, 1.5f); p.startLifetime = new MinMax(0.6f, 1.1f); p.startSize = new MinMax(0.05f, 0.12f);
        p.startColor = ReviveColor; p.endColor = new Color(1f, 1f, 0.6f, 0f); p.gravityModifier = -0.4f; p.additive = true;
    }, life: 2f));

    public static readonly Template WindUpGlow = new("WindUpFX", parent => Burst("WindUpFX", parent, p =>
    {
        p.loop = true; p.rateOverTime = 40f; p.bursts = [];
        p.shape = ParticleShape.Sphere; p.shapeRadius = 0.08f;
        p.startSpeed = new MinMax(0.1f, 0.4f); p.startLifetime = new MinMax(0.2f, 0.4f); p.startSize = new MinMax(0.06f, 0.14f);
        p.startColor = GlowColor; p.endColor = new Color(1f, 0.2f, 0f, 0f); p.additive = true;
    }, life: 1f));

    /// <summary>A smoke puff of the ring the controller can throw out.</summary>
    public static readonly Template SmokePuff = new("SmokePuff", parent =>
    {
        var so = new SceneObject("SmokePuff", parent);
        var r = so.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Sphere;
        r.material = new Material(SmokeColor, "Smoke");
        r.castShadows = false;
        so.AddComponent<SmokeObject>();
        return so;
    });

    /// <summary>A gold coin that bursts out and bounces, then flies to the player and is collected, back to its pool.</summary>
    public static readonly Template Coin = new("Coin", parent =>
    {
        var so = new SceneObject("Coin", parent) { layer = CoinLayer };
        var rb = so.AddComponent<RigidBody>();
        rb.mass = CoinMass;
        rb.angularDrag = 0.5f;
        var c = so.AddComponent<BoxCollider>();
        c.size = new Vector3(CoinDiameter, CoinThickness, CoinDiameter);
        c.material = new PhysicsMaterial("Coin") { bounciness = CoinBounce, dynamicFriction = 0.5f, staticFriction = 0.6f };
        var look = so.AddChildLook("look", Mesh.Cylinder, Vector3.Zero, Quaternion.Identity, new Vector3(CoinDiameter, CoinThickness, CoinDiameter), Gold);
        look.material.emission = GoldGlow;
        look.castShadows = false;
        // the coin flies home and is collected, so it never times out
        so.AddComponent<CoinBurst>().lifetime = 0f;
        // the pick-up trigger is on the fighters' layer: the coin itself passes through them
        var pickup = new SceneObject("Pickup", so.transform) { layer = 0 };
        pickup.AddComponent(new SphereCollider { radius = CoinPickupRadius, isTrigger = true });
        var progress = AppServices.Progress;
        so.AddComponent(new Cash
        {
            target = MatchAssets.PlayerTarget, timeModifier = new RangedFloat(CoinLooseMin, CoinLooseMax), cashValue = 1,
            cashCollected = progress?.cashCollected, cashCollectedThisRound = progress?.cashCollectedThisRound,
        });
        return so;
    });

    /// <summary>A red "!" over an enemy that is about to strike, from a pool.</summary>
    public static readonly Template Alert = new("AlertMarker", parent =>
    {
        var so = new SceneObject("AlertMarker", parent);
        var t = so.AddComponent<Text3D>();
        t.characterSize = 0.6f; t.popScale = 1.8f;
        t.SetText("!", new Color(1f, 0.2f, 0.15f));
        var timer = so.AddComponent<DestroyAfterSeconds>();
        timer.deathtimer = 1.2f; timer.disableOnly = true; timer.amIParticle = true;
        return so;
    });

    /// <summary>The damage number: rises, pops and fades; its first child holds the text.</summary>
    public static readonly Template DamageNumber = new("DamageNumber", parent => FloatingLabel("DamageNumber", parent, NumberColor, NumberSize, NumberHold + NumberFade + 0.1f));

    public static readonly Template HintText = new("HintText", parent => FloatingLabel("HintText", parent, Color.white, 0.35f, 0f));

    /// <summary>A screen popup on the canvas ("Templates/PopUpHolder").</summary>
    public static readonly Template Popup = new("PopUpHolder", parent =>
    {
        var so = new SceneObject("PopUpHolder", parent);
        var rt = so.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(160f, 50f);
        var text = so.AddComponent<Text>();
        text.fontSize = 34f; text.bold = true; text.shadow = true;
        text.alignment = TextAnchor.MiddleCenter;
        var anim = so.AddComponent<PopupAnimator>();
        anim.clipLength = 1f;
        so.AddComponent<FloatingText>().animator = anim;
        return so;
    });

    /// <summary>Width of the bright flash at the contact of a light and of a heavy hit, metres.</summary>
    public const float LightFlashSize = 0.3f, HeavyFlashSize = 0.5f;

    /// <summary>Adds a short bright flash at the contact to a spark burst.</summary>
    static SceneObject WithFlash(SceneObject so, float size)
    {
        var flash = new SceneObject("flash", so.transform);
        var f = flash.AddComponent<ParticleSystem>();
        f.loop = false; f.duration = 0.2f; f.rateOverTime = 0f; f.bursts = [new Burst(0f, 3)];
        f.shape = ParticleShape.Point; f.startSpeed = 0f; f.startLifetime = new MinMax(0.08f, 0.12f);
        f.startSize = new MinMax(size * 0.7f, size); f.startColor = new Color(1f, 0.95f, 0.8f); f.endColor = new Color(1f, 0.6f, 0.2f, 0f);
        f.endSizeMultiplier = 1.8f; f.additive = true;
        return so;
    }

    static SceneObject FloatingLabel(string name, Transform? parent, Color color, float size, float life)
    {
        var so = new SceneObject(name, parent);
        var child = new SceneObject("Text", so.transform);
        var t = child.AddComponent<Text3D>();
        t.characterSize = size; t.riseSpeed = NumberRise; t.holdTime = NumberHold; t.fadeTime = NumberFade; t.popScale = NumberPop;
        t.SetText("", color);
        var timer = so.AddComponent<DestroyAfterSeconds>();
        timer.deathtimer = life;
        timer.amIParticle = life > 0f;
        timer.disableOnly = true; // the controller reuses it
        return so;
    }

    static SceneObject Burst(string name, Transform? parent, Action<ParticleSystem> tune, float life = EffectLife)
    {
        var so = new SceneObject(name, parent);
        var p = so.AddComponent<ParticleSystem>();
        p.loop = false; p.duration = 0.3f; p.rateOverTime = 0f; p.shape = ParticleShape.Cone;
        tune(p);
        so.AddComponent<PlayOnEnable>();
        var timer = so.AddComponent<DestroyAfterSeconds>();
        timer.deathtimer = life;
        timer.amIParticle = true;
        timer.disableOnly = true; // the controller reuses it
        return so;
    }

    /// <summary>The effects controller with every template and sound of the game, made once and kept for the run.</summary>
    public static EffectsController CreateController()
    {
        LayerMask.SetLayerName(CoinLayer, CoinLayerName);
        // coins pass through fighters of either side (enemies' limbs are on the aiming layer): a coin flying home
        // moves kinematically and would shove any body in its way
        Physics.IgnoreLayerCollision(CoinLayer, 0);
        Physics.IgnoreLayerCollision(CoinLayer, Playground.TargetLayer);
        var sounds = GameSounds.Bank;
        var so = new SceneObject(ControllerName, null, active: false);
        var fx = so.AddComponent<EffectsController>();
        fx.reuseEffects = true;
        fx.soundObjectsAtLoad = SoundObjectsAtLoad;
        fx.smokePuff = SmokePuff;
        fx.bloodTemplate = BloodSplash;
        fx.cashTemplate = Coin;
        fx.alertTemplate = Alert;
        fx.lightHitFXTemplate = LightHit;
        fx.heavyHitFXTemplate = HeavyHit;
        fx.smokeFXTemplate = DustPuff;
        fx.windUpFXTemplate = WindUpGlow;
        fx.resurrectTemplate = Revive;
        fx.floatingTextTemplate = DamageNumber;
        fx.scoreFloatingTextTemplate = HintText;
        fx.hintTextTemplate = HintText;
        fx.clips = sounds.impacts;
        fx.weaponclips = sounds.weaponImpacts;
        fx.pcshshClips = sounds.bloodSpurts;
        fx.crunchClips = sounds.boneBreaks;
        fx.gruntClips = sounds.grunts;
        fx.groundFootStepClips = sounds.footsteps;
        fx.groundImpactClips = sounds.landings;
        fx.wooshclips = sounds.swings;
        fx.weaponWooshclips = sounds.weaponSwings;
        fx.windupclips = sounds.windups;
        fx.playerWindupclips = sounds.playerWindups;
        fx.playerWeaponWindupclips = sounds.playerWeaponWindups;
        fx.enemyWindupAlertclips = sounds.enemyAlerts;
        fx.playerYellClips = sounds.playerYells;
        // every one-shot plays through the effects channel, so the effects volume governs it
        if (AppServices.Mixer is { } mixer)
            foreach (var g in mixer.Groups) if (g.name == SoundCatalogue.EffectsGroup) fx.mixerGroup = g;
        so.SetActive(true);
        FloatingTextController.popupText = Popup;
        return fx;
    }
}
