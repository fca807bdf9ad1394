namespace Tumbleyard.Game.Combat;

using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Rendering;

/// <summary>
/// A ring where a fighter aims, shown while it winds up a strike and through the strike that follows.
/// On the floor it lies flat; on something standing (the practice dummy) it faces the camera at the aimed point.
/// It tightens as the charge grows and flashes when the strike is thrown.
/// </summary>
public sealed class PlaygroundAim : Component
{
    public Color aimColor = new(1f, 0.93f, 0.55f, 0.85f);
    public Color strikeColor = new(1f, 0.45f, 0.2f, 1f);
    /// <summary>Ring width at the start of the charge and at a full charge, in metres.</summary>
    public float openSize = 0.9f, chargedSize = 0.45f;
    /// <summary>Seconds the ring takes to fade after the strike.</summary>
    public float fadeTime = 0.35f;
    /// <summary>An aim point this far above the floor is on a standing target.</summary>
    public float standingHeight = 0.15f;

    /// <summary>The tag of the fighter whose aim is shown.</summary>
    public string? fighterTag;

    WorldImage? ring;
    CharacterThinker? player;
    float fade;

    public const string ObjectName = "AimMarker";

    /// <summary>Makes the marker in the active scene, showing the aim of the fighter tagged <paramref name="fighterTag"/>.</summary>
    public static PlaygroundAim Create(string fighterTag)
    {
        var so = new SceneObject(ObjectName);
        var image = so.AddComponent(new WorldImage { texture = WorldImage.RingTexture, size = Vector2.One, color = new Color(1f, 1f, 1f, 0f) });
        var aim = so.AddComponent<PlaygroundAim>();
        aim.ring = image;
        aim.fighterTag = fighterTag;
        image.enabled = false;
        return aim;
    }

    /// <summary>Whether the ring is showing.</summary>
    public bool Showing => ring is not null && ring.enabled;

    public override void LateUpdate()
    {
        if (ring is null) return;
        if (player is null || !player.isActiveAndEnabled)
        {
            player = fighterTag is null ? null : SceneObject.FindWithTag(fighterTag)?.GetComponent<CharacterThinker>();
            if (player is null) { ring.enabled = false; return; }
        }

        var attack = player.currentAttack;
        // the fighter aims while it winds up a strike
        bool aiming = player.windUp && !player.stopLooking;
        if (player.attack) fade = 1f;
        else if (!aiming) fade = MathF.Max(0f, fade - Time.unscaledDeltaTime / MathF.Max(fadeTime, 1e-3f));

        bool show = aiming || player.attack || fade > 0f;
        ring.enabled = show;
        if (!show) return;

        float charge = 0f;
        if (attack is not null && attack.maxAttackPower > attack.startAttackPower)
        {
            float power = player.attack ? player.attackPower : attack.PowerForHold(player.attackButtonClickTimer);
            charge = Mathf.InverseLerp(attack.startAttackPower, attack.maxAttackPower, power);
        }
        float size = Mathf.Lerp(openSize, chargedSize, charge);
        var color = aiming && !player.attack ? aimColor : strikeColor;
        if (!aiming && !player.attack) color.a *= fade;
        ring.color = color;
        ring.size = new Vector2(size, size);

        var t = transform;
        var target = player.target;
        var cam = Camera.main;
        bool standing = target.Y > standingHeight && cam is not null;
        if (standing)
        {
            // upright, facing the camera: the image's face is its up axis
            var toCamera = Vec3.Normalized(cam!.transform.position - target);
            t.SetPositionAndRotation(target + toCamera * 0.03f, Quat.FromToRotation(Vector3.UnitY, toCamera));
        }
        else t.SetPositionAndRotation(new Vector3(target.X, MathF.Max(target.Y, 0f), target.Z), Quaternion.Identity);
    }
}
