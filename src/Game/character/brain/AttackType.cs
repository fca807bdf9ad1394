namespace Tumbleyard.Game.Character.Brain;

using Tumbleyard.Game.Data;
using Tumbleyard.Platform.Core;

/// <summary>A kind marker for attacks.</summary>
[AuthoringMenu("Tumbleyard/AttackType")]
public sealed class AttackType : DataAsset
{
}
