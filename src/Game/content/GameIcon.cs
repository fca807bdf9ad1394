namespace Tumbleyard.Game.Content;

using Tumbleyard.Platform.Rendering;

/// <summary>
/// The game's icon, painted in code: a fighter in the blue of the player's team throwing a punch over the yard, on a
/// tile that runs from sky to sand. Drawn on a 64-unit grid and scaled to any size.
/// </summary>
public static class GameIcon
{
    /// <summary>The window's icon, in pixels.</summary>
    public const int WindowSize = 64;
    /// <summary>The desktop entry's icon, in pixels.</summary>
    public const int DesktopSize = 256;

    static readonly Color Sky = new(0.36f, 0.62f, 0.88f), Sand = new(0.86f, 0.71f, 0.46f), Shadow = new(0f, 0f, 0f, 0.28f),
        Shirt = new(0.16f, 0.42f, 0.85f), Trousers = new(0.12f, 0.15f, 0.26f), Skin = new(0.97f, 0.8f, 0.64f),
        Hair = new(0.33f, 0.2f, 0.12f), Spark = new(1f, 0.84f, 0.25f);

    public static IconImage Paint(int size)
    {
        var icon = new IconImage(size);
        float u = size / 64f;
        Vector2 P(float x, float y) => new(x * u, y * u);
        icon.FillRoundedSquare(0f, 0f, size, 12f * u, Sky, Sand);
        icon.FillDisc(P(31f, 55f), 9f * u, Shadow);
        // legs apart, the back one braced
        icon.FillCapsule(P(30f, 38f), P(23f, 53f), 6.5f * u, Trousers);
        icon.FillCapsule(P(32f, 38f), P(39f, 53f), 6.5f * u, Trousers);
        // the guarding arm behind the body
        icon.FillCapsule(P(29f, 26f), P(22f, 32f), 5f * u, Skin);
        icon.FillCapsule(P(22f, 32f), P(25f, 24f), 4.5f * u, Skin);
        icon.FillCapsule(P(31f, 24f), P(30f, 38f), 12f * u, Shirt);
        icon.FillDisc(P(33f, 15f), 6.5f * u, Skin);
        icon.FillCapsule(P(29f, 11.5f), P(37f, 11f), 5f * u, Hair);
        // the punch, and the spark where it lands
        icon.FillCapsule(P(34f, 25f), P(49f, 22f), 5.5f * u, Skin);
        icon.FillDisc(P(50f, 22f), 4f * u, Skin);
        foreach (var (dx, dy) in new[] { (1f, 0f), (0.7f, -0.7f), (0.7f, 0.7f), (0f, -1f), (0f, 1f) })
            icon.FillCapsule(P(55f + dx * 2f, 22f + dy * 2f), P(55f + dx * 6f, 22f + dy * 6f), 2.2f * u, Spark);
        return icon;
    }
}
