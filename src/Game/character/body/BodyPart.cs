namespace Tumbleyard.Game.Character.Body;

using Tumbleyard.Game.Data;
using Tumbleyard.Platform.Core;

/// <summary>
/// One kind of limb (hip, chest, striking hand...). The asset itself is the identity:
/// two limbs are of the same kind exactly when they reference the same asset.
/// </summary>
[AuthoringMenu("Tumbleyard/BodyPart")]
public class BodyPart : DataAsset
{
    /// <summary>A label for authors; nothing reads it.</summary>
    public string bodyPartName = "";
}
