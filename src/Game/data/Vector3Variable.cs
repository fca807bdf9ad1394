/*
 * Holds one vector in an asset that several components can reference.
 */
namespace Tumbleyard.Game.Data;

using System.Numerics;
using Tumbleyard.Platform.Core;

[AuthoringMenu("Variables/Vector3")]
public class Vector3Variable : DataAsset
{
    public Vector3 value;
}
