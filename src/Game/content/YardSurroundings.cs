namespace Tumbleyard.Game.Content;

using System.Numerics;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Rendering;

/// <summary>
/// The neighbourhood round the yard, for the eye only (nothing here collides): a rough lot of grass and earth, a
/// board fence round it with a gap for a gate, brick and rendered houses with lit windows and gabled or flat roofs,
/// trees, lamp posts, and a sky that runs from deep blue overhead to a warm haze at the horizon.
/// </summary>
public static class YardSurroundings
{
    /// <summary>Metres across the lot round the yard, and metres of lot each repeat of its texture covers.</summary>
    public const float LotSize = 150f, LotTile = 7f;
    /// <summary>The board fence: its distance from the middle, height, post spacing and the gate's width (metres).</summary>
    public const float FenceDistance = 13.5f, FenceHeight = 1.9f, PostSpacing = 2.7f, GateWidth = 3.2f;
    /// <summary>Metres of floor height each row of windows takes, and metres of wall each column of windows takes.</summary>
    public const float StoreyHeight = 3f, WindowSpacing = 2.6f;

    static readonly Color Grass = new(0.42f, 0.5f, 0.3f), Earth = new(0.5f, 0.44f, 0.32f),
        BoardLight = new(0.62f, 0.5f, 0.36f), BoardDark = new(0.36f, 0.27f, 0.19f), Post = new(0.4f, 0.31f, 0.22f),
        Glass = new(0.2f, 0.26f, 0.32f), LitWindow = new(0.98f, 0.84f, 0.52f), Roof = new(0.3f, 0.26f, 0.26f),
        Bark = new(0.36f, 0.27f, 0.2f), BarkDark = new(0.24f, 0.18f, 0.13f), Leaf = new(0.3f, 0.48f, 0.24f), LeafDark = new(0.16f, 0.3f, 0.15f),
        Lamp = new(0.22f, 0.23f, 0.25f), LampGlow = new(1f, 0.86f, 0.55f);
    /// <summary>The sky overhead and at the horizon (also the colour of the haze far things fade into).</summary>
    public static readonly Color SkyTop = new(0.3f, 0.5f, 0.8f), SkyHorizon = new(0.86f, 0.84f, 0.78f);

    /// <summary>The houses: centre on the ground, width (x), depth (z), height (metres), wall colour and whether the roof is gabled.</summary>
    public static readonly (Vector3 at, float width, float depth, float height, Color wall, bool gable)[] Houses =
    [
        (new(-14f, 0f, 24f), 10f, 7f, 9f, new(0.76f, 0.7f, 0.6f), true),
        (new(0f, 0f, 27f), 12f, 8f, 12f, new(0.64f, 0.4f, 0.32f), false),
        (new(15f, 0f, 23f), 9f, 7f, 7f, new(0.82f, 0.78f, 0.7f), true),
        (new(27f, 0f, 10f), 7f, 11f, 10f, new(0.6f, 0.46f, 0.38f), false),
        (new(25f, 0f, -9f), 8f, 9f, 6.5f, new(0.8f, 0.74f, 0.62f), true),
        (new(-26f, 0f, 9f), 8f, 12f, 8f, new(0.7f, 0.62f, 0.55f), true),
        (new(-25f, 0f, -10f), 7f, 9f, 11f, new(0.58f, 0.42f, 0.36f), false),
        (new(-12f, 0f, -25f), 10f, 7f, 7f, new(0.78f, 0.72f, 0.64f), true),
        (new(13f, 0f, -26f), 11f, 8f, 9f, new(0.66f, 0.5f, 0.4f), false),
    ];

    /// <summary>The trees: where they stand and their height (metres).</summary>
    public static readonly (Vector3 at, float height)[] Trees =
    [
        (new(-17f, 0f, 15f), 6f), (new(-6f, 0f, 18f), 7.5f), (new(7f, 0f, 17.5f), 6.5f), (new(18f, 0f, 14f), 7f),
        (new(18.5f, 0f, 1f), 6f), (new(19f, 0f, -16f), 7.5f), (new(4f, 0f, -18f), 6.5f), (new(-7f, 0f, -17f), 7f),
        (new(-18f, 0f, -17f), 6f), (new(-18.5f, 0f, -2f), 7f), (new(-20f, 0f, 20f), 5.5f), (new(21f, 0f, 19f), 6f),
    ];

    /// <summary>Lamp posts just outside the walls' corners.</summary>
    public static readonly Vector3[] Lamps = [new(-11.3f, 0f, 11.3f), new(11.3f, 0f, 11.3f), new(11.3f, 0f, -11.3f), new(-11.3f, 0f, -11.3f)];
    public const float LampHeight = 3.6f;

    static Texture? lot, boards, bark, leaves;
    static readonly Texture?[] facades = new Texture?[Houses.Length];
    static Texture Lot => lot ??= ProceduralTexture.Mottle("YardLot", 256, Grass, Earth, 6, 23);
    static Texture Boards => boards ??= ProceduralTexture.Planks("FenceBoards", 256, 8, BoardLight, BoardDark, 3);
    static Texture BarkTexture => bark ??= ProceduralTexture.Mottle("Bark", 64, Bark, BarkDark, 8, 31);
    static Texture LeafTexture => leaves ??= ProceduralTexture.Mottle("Leaves", 128, Leaf, LeafDark, 5, 37);
    static Texture Facade(int i) => facades[i] ??= ProceduralTexture.Windows("Facade" + i, 256, 4, 4, Houses[i].wall, Glass, LitWindow, 40 + i);

    /// <summary>
    /// The painting of every texture of the yard, one step each, for a background load to do before the fight needs
    /// them (a step does nothing once its texture is made).
    /// </summary>
    public static IEnumerable<Action> MakingSteps()
    {
        yield return () => _ = Arena.GroundTexture;
        yield return () => _ = Arena.BrickTexture;
        yield return () => _ = Lot;
        yield return () => _ = Boards;
        yield return () => { _ = BarkTexture; _ = LeafTexture; };
        for (int i = 0; i < Houses.Length; i++)
        {
            int house = i;
            yield return () => _ = Facade(house);
        }
    }

    /// <summary>Builds everything round the yard under <paramref name="parent"/>.</summary>
    public static void Build(Transform parent)
    {
        var root = new SceneObject("Surroundings", parent);
        var ground = root.AddChildLook("lot", Mesh.Box, new Vector3(0f, -0.12f, 0f), Quaternion.Identity, new Vector3(LotSize, 0.2f, LotSize), Color.white);
        ground.castShadows = false;
        ground.material.mainTexture = Lot;
        ground.material.textureScale = new Vector2(LotSize / LotTile, LotSize / LotTile);

        Fence(root);
        for (int i = 0; i < Houses.Length; i++) House(root, i);
        foreach (var (at, height) in Trees) Tree(root, at, height);
        foreach (var at in Lamps) LampPost(root, at);
    }

    /// <summary>The sky of the yard on <paramref name="camera"/>: a gradient from overhead to a hazy horizon.</summary>
    public static void Sky(Camera camera)
    {
        camera.backgroundColor = SkyTop;
        camera.horizonColor = SkyHorizon;
    }

    static void Fence(SceneObject root)
    {
        var fence = new SceneObject("Fence", root.transform);
        var texture = Boards;
        for (int side = 0; side < 4; side++)
        {
            // each side runs from one corner to the next; the south side leaves a gap for the gate
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * MathF.PI * 0.5f);
            var along = Vector3.Transform(Vector3.UnitX, rot);
            var outward = Vector3.Transform(Vector3.UnitZ, rot);
            float half = FenceDistance;
            bool gate = side == 2;
            foreach (var (from, to) in gate ? new[] { (-half, -GateWidth * 0.5f), (GateWidth * 0.5f, half) } : new[] { (-half, half) })
            {
                float len = to - from, mid = (from + to) * 0.5f;
                var panel = fence.AddChildLook("boards", Mesh.Box, outward * half + along * mid + new Vector3(0f, FenceHeight * 0.5f, 0f), rot,
                    new Vector3(len, FenceHeight, 0.06f), Color.white);
                panel.material.mainTexture = texture;
                panel.material.textureScale = new Vector2(len / 2f, 1f);
                // two rails on the inner face
                foreach (float y in new[] { 0.35f, FenceHeight - 0.35f })
                    fence.AddChildLook("rail", Mesh.Box, outward * (half - 0.06f) + along * mid + new Vector3(0f, y, 0f), rot, new Vector3(len, 0.12f, 0.05f), Post);
                int posts = Math.Max(1, (int)MathF.Round(len / PostSpacing));
                for (int k = 0; k <= posts; k++)
                    fence.AddChildLook("post", Mesh.Box, outward * (half - 0.08f) + along * (from + len * k / posts) + new Vector3(0f, (FenceHeight + 0.15f) * 0.5f, 0f), rot,
                        new Vector3(0.14f, FenceHeight + 0.15f, 0.14f), Post);
            }
        }
    }

    static void House(SceneObject root, int index)
    {
        var (at, width, depth, height, wall, gable) = Houses[index];
        var so = new SceneObject("House" + index, root.transform);
        so.transform.position = at;
        int columns = Math.Max(1, (int)MathF.Round(width / WindowSpacing)), floors = Math.Max(1, (int)MathF.Round(height / StoreyHeight));
        var facade = Facade(index);
        var body = so.AddChildLook("walls", Mesh.Box, new Vector3(0f, height * 0.5f, 0f), Quaternion.Identity, new Vector3(width, height, depth), Color.white);
        body.material.mainTexture = facade;
        body.material.textureScale = new Vector2(columns / 4f, floors / 4f);
        if (gable)
        {
            // a box turned 45° about the ridge, half sunk into the top: a pitched roof
            float side = width * 0.5f / MathF.Sqrt(2f) * 2f;
            so.AddChildLook("roof", Mesh.Box, new Vector3(0f, height, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI * 0.25f),
                new Vector3(side * 0.72f, side * 0.72f, depth + 0.6f), Roof);
        }
        else
        {
            so.AddChildLook("roof", Mesh.Box, new Vector3(0f, height + 0.15f, 0f), Quaternion.Identity, new Vector3(width + 0.3f, 0.3f, depth + 0.3f), Roof);
            so.AddChildLook("tank", Mesh.Cylinder, new Vector3(width * 0.2f, height + 1f, depth * 0.15f), Quaternion.Identity, new Vector3(1.4f, 1.6f, 1.4f), Roof * 1.3f);
        }
        // a door facing the yard
        var toYard = Vec3.Normalized(-at with { Y = 0f });
        bool facesX = MathF.Abs(toYard.X) > MathF.Abs(toYard.Z);
        var doorAt = facesX ? new Vector3(MathF.Sign(toYard.X) * (width * 0.5f + 0.03f), 1.1f, 0f) : new Vector3(0f, 1.1f, MathF.Sign(toYard.Z) * (depth * 0.5f + 0.03f));
        so.AddChildLook("door", Mesh.Box, doorAt, Quaternion.Identity, facesX ? new Vector3(0.08f, 2.2f, 1.2f) : new Vector3(1.2f, 2.2f, 0.08f), new Color(0.3f, 0.22f, 0.18f));
    }

    static void Tree(SceneObject root, Vector3 at, float height)
    {
        var so = new SceneObject("Tree", root.transform);
        so.transform.position = at;
        float trunk = height * 0.45f;
        var t = so.AddChildLook("trunk", Mesh.Cylinder, new Vector3(0f, trunk * 0.5f, 0f), Quaternion.Identity, new Vector3(0.35f, trunk, 0.35f), Color.white);
        t.material.mainTexture = BarkTexture;
        var leafTexture = LeafTexture;
        float crown = height * 0.55f;
        // three overlapping balls of leaves, the middle one highest
        (Vector3 off, float size)[] balls = [(new(0f, trunk + crown * 0.45f, 0f), crown), (new(crown * 0.3f, trunk + crown * 0.2f, crown * 0.1f), crown * 0.75f), (new(-crown * 0.28f, trunk + crown * 0.25f, -crown * 0.12f), crown * 0.7f)];
        foreach (var (off, size) in balls)
        {
            var b = so.AddChildLook("leaves", Mesh.Sphere, off, Quaternion.Identity, new Vector3(size), Color.white);
            b.material.mainTexture = leafTexture;
            b.material.textureScale = new Vector2(2f, 2f);
        }
    }

    static void LampPost(SceneObject root, Vector3 at)
    {
        var so = new SceneObject("LampPost", root.transform);
        so.transform.position = at;
        so.AddChildLook("pole", Mesh.Cylinder, new Vector3(0f, LampHeight * 0.5f, 0f), Quaternion.Identity, new Vector3(0.12f, LampHeight, 0.12f), Lamp);
        so.AddChildLook("head", Mesh.Box, new Vector3(0f, LampHeight + 0.1f, 0f), Quaternion.Identity, new Vector3(0.5f, 0.2f, 0.5f), Lamp);
        var glow = so.AddChildLook("bulb", Mesh.Sphere, new Vector3(0f, LampHeight - 0.08f, 0f), Quaternion.Identity, new Vector3(0.28f), LampGlow);
        glow.material.emission = LampGlow * 0.6f;
        glow.castShadows = false;
    }
}
