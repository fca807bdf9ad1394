/*
 * Shares one transform reference through an asset; setting it notifies nobody.
 */
namespace Tumbleyard.Game.Data;

using Tumbleyard.Platform.Core;

[AuthoringMenu("Variables/Transform")]
public class TransformVariable : DataAsset
{
    public Transform? value;

    public void Set(Transform? t) => value = t;

    public void Set(TransformVariable? other)
    {
        if (other is null) { Log.Warning($"{name}: Set was given no variable to copy"); return; }
        // Copies the reference, null included, so both assets name the same transform.
        value = other.value;
    }

    public void Clear() => value = null;
}
