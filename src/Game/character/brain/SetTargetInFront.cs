/*
 * Projects a point from one limb's forward axis every frame and writes it to the thinker as its
 * target, with targetting held off. Start must find the limb first; in the main menu both steps do
 * nothing.
 */
using Platform;

namespace tumbleyard;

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
        // On failure fD is not assigned here, and Update does nothing while it is null.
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
        // Height is a fixed world Y, not relative to the limb. The axis isn't flattened first, so
        // a limb pitched 60° puts the point only 2 m away across the floor.
        globalPosition = new Vector3(p.X, 1.8f, p.Z);
        character.targetting = false;
        character.target = globalPosition;
    }
}
