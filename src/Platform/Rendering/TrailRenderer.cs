namespace Platform;

/// <summary>A ribbon left behind a moving object: points older than <see cref="time"/> fade away.</summary>
public sealed class TrailRenderer : Renderer
{
    const int Capacity = 256;
    readonly Vector3[] points = new Vector3[Capacity];
    readonly float[] stamps = new float[Capacity];
    int head, count;

    /// <summary>Seconds a point lives.</summary>
    public float time = 0.5f;
    public float startWidth = 0.2f;
    public float endWidth;
    public Color startColor = Color.white;
    public Color endColor = new(1f, 1f, 1f, 0f);
    public float minVertexDistance = 0.05f;
    public bool emitting = true;
    public bool additive;

    public TrailRenderer() { castShadows = false; }

    public int positionCount => count;

    /// <summary>Drops every point.</summary>
    public void Clear() { count = 0; head = 0; }

    public override void LateUpdate()
    {
        float now = Time.time;
        // drop old points from the tail
        while (count > 0 && now - stamps[Index(0)] > time) count--;
        if (!emitting) return;
        var p = transform.position;
        // the newest point follows the object until it is far enough from the one before it
        if (count >= 2 && Vector3.DistanceSquared(points[Index(count - 2)], p) < minVertexDistance * minVertexDistance)
        {
            points[Index(count - 1)] = p;
            stamps[Index(count - 1)] = now;
            return;
        }
        if (count == Capacity) { head = (head + 1) % Capacity; count--; }
        points[Index(count)] = p;
        stamps[Index(count)] = now;
        count++;
    }

    // 0 is the oldest point
    int Index(int i) => (head + i) % Capacity;

    internal Vector3 GetPoint(int i) => points[Index(i)];
    /// <summary>0 at the newest point, 1 at the oldest possible.</summary>
    internal float GetAge01(int i) => time <= 0f ? 1f : Mathf.Clamp01((Time.time - stamps[Index(i)]) / time);
}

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

/// <summary>A flat image lying in the transform's XZ plane (facing its up axis): a marker on the floor, say.</summary>
public sealed class WorldImage : Renderer
{
    public Color color = Color.white;
    /// <summary>Null draws a plain quad, or use <see cref="RingTexture"/> for a ring.</summary>
    public Texture? texture;
    /// <summary>Width (along X) and length (along Z) in world units before the transform's scale.</summary>
    public Vector2 size = new(1f, 1f);
    public bool additive;

    public WorldImage() { castShadows = false; receiveShadows = false; }

    static Texture? ring, disc;

    /// <summary>A soft white ring on a clear background.</summary>
    public static Texture RingTexture => ring ??= MakeRound("ring", 128, (r) => MathF.Exp(-MathF.Pow((r - 0.8f) / 0.07f, 2f)));
    /// <summary>A soft white disc fading at its edge.</summary>
    public static Texture DiscTexture => disc ??= MakeRound("disc", 64, (r) => Mathf.Clamp01((1f - r) / 0.25f));

    static Texture MakeRound(string name, int n, Func<float, float> alphaAt)
    {
        var px = new Color[n * n];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                px[y * n + x] = new Color(1f, 1f, 1f, r > 1f ? 0f : Mathf.Clamp01(alphaAt(r)));
            }
        return Texture.Create(name, n, n, px);
    }
}
