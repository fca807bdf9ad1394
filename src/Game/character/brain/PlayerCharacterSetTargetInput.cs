using Platform;

namespace tumbleyard;

/// <summary>Aims at the floor point under the pointer (or the single finger) while it is held.</summary>
[AssetMenu("Tumbleyard/Actitons/PlayerSetTargetInput")]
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

    /// <summary>How far the aiming ray reaches.</summary>
    public const float RayLength = 100f;

    public override void OnInitialize(CharacterThinker character) => mainCamera = Camera.main;

    public override void OnUpdate(CharacterThinker character)
    {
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

    public override void OnFixedUpdate(CharacterThinker character) { }
}
