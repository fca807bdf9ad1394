namespace Tumbleyard.Game.Character.Brain;

using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Data;
using Tumbleyard.Platform.Core;

/// <summary>
/// Direction from the hip to the aim point, or to the next point of the navigation path, in the floor plane.
/// The aim point usually lies on the floor, well below the hip: facing along the slanted line would bow the whole
/// body towards it (the facing forces are far stronger than the righting ones), so the height difference is dropped.
/// </summary>
[AuthoringMenu("Tumbleyard/Actitons/PlayerSetDirectionInput")]
public sealed class PlayerSetDirectionInput : CharacterAction
{
    public BodyPart? hip;
    /// <summary>Steer towards the navigation agent's next path position instead of the aim point.</summary>
    public bool useAgent;

    public override void OnUpdate(CharacterThinker character)
    {
        var hipPos = character.bpHolder!.bodyParts[hip!].bodyPartRb!.position;
        if (!useAgent)
        {
            character.targetDirection = Flat(character.target - hipPos);
            return;
        }
        if (character.NextPathPosition(out var next))
            character.targetDirection = Flat(next - hipPos);
    }

    /// <summary>The unit direction of <paramref name="v"/> laid flat; zero when it points straight up or down.</summary>
    internal static Vector3 Flat(Vector3 v) => Vec3.Normalized(new Vector3(v.X, 0f, v.Z));

    public override void OnFixedUpdate(CharacterThinker character) { }
}
