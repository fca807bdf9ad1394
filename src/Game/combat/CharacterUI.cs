namespace Tumbleyard.Game.Combat;

using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Platform.Core;

/// <summary>
/// A flat marker under the character pointing at its target: the child canvas lies 0.5 above the ground under the root
/// limb, its forward axis straight down and its up axis towards the target along the ground.
/// </summary>
public class CharacterUI : Component
{
    /// <summary>The child object holding the marker's images.</summary>
    public Transform? playerCanvas;
    public BodyPart? playerRootPart;
    public CharacterThinker? character;
    public Transform? playerRootPosition;
    CharacterFaceDirection? rootFacing;

    public const string CanvasName = "PlayerCanvas";
    public const float Height = 0.5f;

    public override void Start()
    {
        if (playerCanvas is null)
            foreach (var t in transform.Children)
                if (t.name == CanvasName) { playerCanvas = t; break; }
        character = GetComponent<CharacterThinker>();
        if (character?.bpHolder is { } holder && playerRootPart is not null && holder.bodyParts.TryGetValue(playerRootPart, out var part))
        {
            playerRootPosition = part.transform;
            rootFacing = part.GetComponent<CharacterFaceDirection>();
        }
        if (playerCanvas is null || playerRootPosition is null)
            Log.Warning($"CharacterUI on '{name}' has no marker canvas or root limb; the aiming marker stays hidden");
    }

    public override void Update()
    {
        if (playerCanvas is null || playerRootPosition is null || character is null) return;
        var p = playerRootPosition.position;
        playerCanvas.position = new Vector3(p.X, Height, p.Z);
        var toTarget = character.target - p;
        toTarget.Y = 0f;
        if (toTarget.LengthSquared() < 1e-8f) return;
        playerCanvas.rotation = Quat.LookRotation(-Vector3.UnitY, Vector3.Normalize(toTarget));
    }

    /// <summary>The root limb's facing component (kept for those who read it).</summary>
    public CharacterFaceDirection? RootFacing => rootFacing;
}
