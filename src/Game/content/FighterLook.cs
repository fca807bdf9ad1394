namespace Tumbleyard.Game.Content;

using Tumbleyard.Platform.Rendering;

/// <summary>How one fighter looks: proportions and colours. Each level's fighter can bring its own.</summary>
public sealed record FighterLook
{
    public string Name { get; init; } = "Fighter";
    /// <summary>The thinker's team number.</summary>
    public int Team { get; init; } = 1;
    /// <summary>Scale of every length (1: about 1.78 m tall).</summary>
    public float Height { get; init; } = 1f;
    /// <summary>Scale of widths and thicknesses (1: an average build).</summary>
    public float Build { get; init; } = 1f;
    public Color Skin { get; init; } = new(0.93f, 0.74f, 0.6f);
    public Color Shirt { get; init; } = new(0.2f, 0.42f, 0.85f);
    public Color Trousers { get; init; } = new(0.16f, 0.18f, 0.26f);
    public Color Shoes { get; init; } = new(0.12f, 0.1f, 0.09f);
    public Color Hair { get; init; } = new(0.22f, 0.14f, 0.08f);
    public Color Eyes { get; init; } = new(0.05f, 0.05f, 0.07f);

    /// <summary>The player's side: blue shirt.</summary>
    public static FighterLook Blue => new() { Name = "Fighter", Team = 1 };

    /// <summary>The enemies' side: red shirt, darker trousers.</summary>
    public static FighterLook Red => new()
    {
        Name = "Enemy", Team = 2,
        Shirt = new Color(0.85f, 0.2f, 0.16f), Trousers = new Color(0.24f, 0.16f, 0.12f), Hair = new Color(0.08f, 0.07f, 0.06f),
    };
}
