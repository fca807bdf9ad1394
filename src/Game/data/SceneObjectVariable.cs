namespace Tumbleyard.Game.Data;

using Tumbleyard.Platform.Core;

/// <summary>A template to make scene objects from (the game has no other kind of object reference worth sharing).</summary>
[AuthoringMenu("Variables/SceneObject")]
public class SceneObjectVariable : DataAsset
{
    public Template? value;
}
