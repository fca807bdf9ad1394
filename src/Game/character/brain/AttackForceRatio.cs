namespace Tumbleyard.Game.Character.Brain;

using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Data;
using Tumbleyard.Platform.Core;

/// <summary>A body part thrown by a strike and its share of the attack power.</summary>
[AuthoringMenu("Tumbleyard/AttackForceRatio")]
public sealed class AttackForceRatio : DataAsset
{
    public BodyPart? bodyPart;
    public float forceRatio;
}
