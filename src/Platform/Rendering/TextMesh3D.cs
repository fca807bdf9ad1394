namespace Tumbleyard.Platform.Rendering;

/// <summary>Text in the world that always faces the camera, drawn at its world size.</summary>
public sealed class TextMesh3D : Renderer
{
    public string text = "";
    public Color color = Color.white;
    /// <summary>Height of a line in world units.</summary>
    public float characterSize = 0.5f;
    public UI.TextAnchor anchor = UI.TextAnchor.MiddleCenter;
    public bool bold = true;
    /// <summary>A dark outline for legibility against the scene.</summary>
    public bool outline = true;
    internal string? cachedText;
    internal byte[] utf8 = [0];

    public TextMesh3D() { castShadows = false; }

    internal void Encode()
    {
        if (ReferenceEquals(cachedText, text)) return;
        cachedText = text ?? "";
        int n = System.Text.Encoding.UTF8.GetByteCount(cachedText);
        if (utf8.Length < n + 1) utf8 = new byte[n + 1];
        System.Text.Encoding.UTF8.GetBytes(cachedText, 0, cachedText.Length, utf8, 0);
        utf8[n] = 0;
    }
}
