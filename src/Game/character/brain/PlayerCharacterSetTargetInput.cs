namespace Tumbleyard.Game.Character.Brain;

using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Data;
using Tumbleyard.Platform.Input;
using Tumbleyard.Platform.Physics;
using Tumbleyard.Platform.Rendering;

/// <summary>
/// Aims at the floor point under the pointer (or the single finger) while it is held, or, while the right stick of the
/// controller's pad is pushed, at the point <see cref="stickReach"/> from the hip in the stick's direction as the camera
/// sees it.
/// </summary>
[AuthoringMenu("Tumbleyard/Actitons/PlayerSetTargetInput")]
public sealed class PlayerCharacterSetTargetInput : CharacterAction
{
    /// <summary>Aim from the touch list instead of the pointer button.</summary>
    public bool touchInput;
    /// <summary>The layers the aiming ray can hit.</summary>
    public LayerMask layer;
#pragma warning disable CS0414 // kept as authored; the ray uses <see cref="layer"/>
    int layerMask = 256;
#pragma warning restore CS0414
    public Camera? mainCamera;
    /// <summary>The body part the right stick aims from.</summary>
    public BodyPart? hip;
    /// <summary>How far from the hip the right stick aims, in metres (at full push and at any smaller one).</summary>
    public float stickReach;

    /// <summary>How far the aiming ray reaches.</summary>
    public const float RayLength = 100f;

    public override void OnInitialize(CharacterThinker character) => mainCamera = Camera.main;

    public override void OnUpdate(CharacterThinker character)
    {
        if (AimWithStick(character)) return;
        if (touchInput)
        {
            if (Input.touchCount != 1) return;
            var phase = Input.GetTouch(0).phase;
            if (phase != TouchPhase.Moved && phase != TouchPhase.Stationary) return;
        }
        else if (!Input.GetMouseButton(0)) return;

        var cam = Camera.main;
        if (cam is null) return;
        var ray = cam.ScreenPointToRay(Input.mousePosition);
        if (ray.direction == Vector3.Zero) return;
        if (Physics.Raycast(ray.origin, ray.direction, out var hit, RayLength, layer.value))
            character.target = hit.point;
    }

    bool AimWithStick(CharacterThinker character)
    {
        var stick = Input.GetStick((character.input?.controllerID ?? 0) + 1, right: true);
        if (stick == Vector2.Zero || hip is null || character.bpHolder is null) return false;
        if (!character.bpHolder.bodyParts.TryGetValue(hip, out var part) || part.bodyPartRb is null) return false;
        var direction = MoveDirection.FromCamera(new Vector3(stick.X, 0f, stick.Y));
        if (direction.LengthSquared() < 1e-8f) return false;
        var from = part.bodyPartRb.position;
        character.target = new Vector3(from.X, 0f, from.Z) + Vector3.Normalize(direction) * stickReach;
        return true;
    }

    public override void OnFixedUpdate(CharacterThinker character) { }
}
