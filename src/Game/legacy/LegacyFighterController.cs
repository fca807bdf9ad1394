namespace Tumbleyard.Game.Legacy;

using Tumbleyard.Game.Character.Body;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Input;
using Tumbleyard.Platform.Physics;
using Tumbleyard.Platform.Rendering;

/// <summary>
/// The legacy fighter's controller: its target is the point <see cref="aimHeight"/> above the floor point under the pointer
/// (so punches and kicks go out level, not down into the floor), and its hip, chest and head turn to face it. The punching
/// and kicking components read <see cref="target"/>.
/// </summary>
public sealed class LegacyFighterController : Component
{
    /// <summary>The world point the fighter aims at; in front of it until the pointer first meets the floor.</summary>
    public Vector3 target;
    /// <summary>The layers the pointer's ray stops at.</summary>
    public LayerMask floorLayers = 1 << BodyPartLimb.GroundLayer;
    /// <summary>How far ahead of the fighter the target sits before the pointer aims.</summary>
    public float startDistance = 2f;
    /// <summary>Height of the target above the floor point: about a standing opponent's belly.</summary>
    public float aimHeight = 1f;
    /// <summary>How far the pointer's ray reaches.</summary>
    public const float RayLength = 100f;

    CharacterFaceDirection[] facing = [];
    Transform? hip;

    public override void Start()
    {
        facing = GetComponentsInChildren<CharacterFaceDirection>();
        hip = GetComponent<CharacterBodyPartHolder>()?.bodyPartsName.GetValueOrDefault("hip")?.transform;
        var from = hip ?? transform;
        target = (from.position + transform.forward * startDistance) with { Y = aimHeight };
    }

    public override void Update()
    {
        var cam = Camera.main;
        if (cam is not null)
        {
            var ray = cam.ScreenPointToRay(Input.mousePosition);
            if (ray.direction != Vector3.Zero && Physics.Raycast(ray.origin, ray.direction, out var hit, RayLength, floorLayers.value))
                target = hit.point + new Vector3(0f, aimHeight, 0f);
        }

        var from = hip is not null && Alive(hip) ? hip.position : transform.position;
        var flat = (target - from) with { Y = 0f };
        if (flat.LengthSquared() < 1e-6f) return;
        var dir = Vector3.Normalize(flat);
        foreach (var f in facing) f.facingDirection = dir;
    }
}
