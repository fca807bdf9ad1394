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

/// <summary>Aims 5 m ahead of the hip along its facing, never turning to a target.</summary>
[AssetMenu("Tumbleyard/Actitons/PlayerSetTargetInput_UsingInputDirection")]
public sealed class PlayerCharacterSetTargetBasedOnInputDirection : CharacterAction
{
    public BodyPart? chest, hip, head;
    public Vector3 targetOffset;

    public override void OnInitialize(CharacterThinker character) => character.targetting = false;

    public override void OnUpdate(CharacterThinker character)
    {
        character.targetting = false;
        var part = character.bpHolder!.bodyParts[hip!];
        var face = part.bodyPartFaceDirection;
        var facing = face is null ? Vector3.Zero : face.facingDirection;
        character.target = part.bodyPartRb!.position + 5f * facing;
    }

    public override void OnFixedUpdate(CharacterThinker character) { }
}

/// <summary>Keeps the aim point 4 m ahead of one limb's facing axis at head height.</summary>
public sealed class SetTargetInFront : Component
{
    public CharacterThinker? character;
    public Vector3 targetSample;
    public Vector3 globalPosition;
    public CharacterFaceDirection? fD;
    /// <summary>Scene-object name of the limb whose facing is followed.</summary>
    public string bpName = "hip";

    static bool InMenu => SceneManager.GetActiveScene().name == "MainMenu";

    public override void Start()
    {
        if (InMenu) return;
        character = GetComponent<CharacterThinker>();
        if (character?.bpHolder is null || !character.bpHolder.bodyPartsName.TryGetValue(bpName, out var part))
        {
            Log.Error($"SetTargetInFront on '{name}': no body part named \"{bpName}\"");
            return;
        }
        fD = part.bodyPartFaceDirection;
        character.targetting = false;
    }

    public override void Update()
    {
        if (InMenu || character is null || fD is null) return;
        var body = fD.rigidbody ?? fD.GetComponent<RigidBody>();
        var rotation = body is null ? fD.transform.rotation : body.rotation;
        var forward = Vec3.Normalized(Vector3.Transform(fD.bodyForward, rotation));
        var p = fD.transform.position + forward * 4f;
        globalPosition = new Vector3(p.X, 1.8f, p.Z);
        character.targetting = false;
        character.target = globalPosition;
    }
}
