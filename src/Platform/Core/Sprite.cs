namespace Tumbleyard.Platform.Core;

/// <summary>A flat 2D image for the interface: the texture file it is drawn from, and its name.</summary>
public sealed class Sprite : DataAsset
{
    /// <summary>Path of the image file, relative to the content folder.</summary>
    public string texturePath { get; set; } = "";

    public static Sprite Create(string name, string texturePath)
    {
        var s = Create<Sprite>(name);
        s.texturePath = texturePath;
        return s;
    }
}
