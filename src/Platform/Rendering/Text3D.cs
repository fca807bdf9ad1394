namespace Tumbleyard.Platform.Rendering;

using Tumbleyard.Platform.Core;

/// <summary>
/// Text standing in the world, facing the camera, with its text and colour set from code. It can drift upwards and
/// fade out over its life, restarting each time its object is enabled (so pooled copies replay). Draws through a
/// <see cref="TextMesh3D"/> on the same object, added when missing.
/// </summary>
public sealed class Text3D : Component
{
    /// <summary>Height of a line in world units.</summary>
    public float characterSize = 0.5f;
    /// <summary>Metres per second upwards (0 stays put).</summary>
    public float riseSpeed;
    /// <summary>Seconds fully visible, then seconds of fading out (0 never fades).</summary>
    public float holdTime, fadeTime;
    /// <summary>Starts at this share of its size and grows to full size over the first tenth of a second (1: no pop).</summary>
    public float popScale = 1f;

    TextMesh3D? mesh;
    string textValue = "";
    Color colorValue = Color.white;
    float age;

    public string text { get => textValue; set { textValue = value ?? ""; if (mesh is not null) mesh.text = textValue; } }
    public Color color { get => colorValue; set { colorValue = value; Tint(1f); } }
    /// <summary>The colour it had when it woke (its template's), for a reused copy to go back to.</summary>
    public Color authoredColor { get; private set; } = Color.white;
    /// <summary>Seconds since the object was last enabled.</summary>
    public float Age => age;
    /// <summary>The opacity the fade gives now (0..1).</summary>
    public float Opacity => Fade(age);

    public void SetText(string newText, Color newColor)
    {
        text = newText;
        color = newColor;
    }

    public override void Awake()
    {
        mesh = GetComponent<TextMesh3D>() ?? sceneObject.AddComponent<TextMesh3D>();
        authoredColor = colorValue;
        mesh.text = textValue;
        mesh.characterSize = characterSize;
        Tint(1f);
    }

    public override void OnEnable()
    {
        age = 0f;
        if (mesh is not null) mesh.characterSize = characterSize * popScale;
        Tint(Fade(0f));
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        age += dt;
        if (riseSpeed != 0f) transform.position += new Vector3(0f, riseSpeed * dt, 0f);
        if (popScale != 1f && mesh is not null) mesh.characterSize = characterSize * Mathf.Lerp(popScale, 1f, age / 0.1f);
        Tint(Fade(age));
    }

    float Fade(float t)
    {
        if (fadeTime <= 0f || t <= holdTime) return 1f;
        return Mathf.Clamp01(1f - (t - holdTime) / fadeTime);
    }

    void Tint(float opacity)
    {
        if (mesh is null) return;
        mesh.color = colorValue with { a = colorValue.a * opacity };
    }
}
