namespace Tumbleyard.Game.Content;

using System.Numerics;
using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Match;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;
using Tumbleyard.Platform.Rendering;

/// <summary>
/// The fighting ground, a walled yard: worn packed earth on the ground layer named "Ground", brick walls round it with
/// piers and a stone coping, the sun, and the neighbourhood beyond (<see cref="YardSurroundings"/>), with a camera on
/// the middle.
/// </summary>
public static class Arena
{
    public const float HalfSize = 9f;
    public const float WallHeight = 1.2f;
    public const float WallThickness = 0.4f;
    public static readonly Color FloorColor = new(0.62f, 0.55f, 0.44f);
    public static readonly Color WallColor = new(0.66f, 0.36f, 0.27f);
    static readonly Color FloorDark = new(0.55f, 0.48f, 0.38f), FloorWorn = new(0.68f, 0.63f, 0.53f),
        Mortar = new(0.78f, 0.74f, 0.68f), Coping = new(0.7f, 0.68f, 0.64f), Ring = new(0.95f, 0.93f, 0.86f, 0.5f);
    /// <summary>Metres of ground each repeat of its texture covers, and metres of wall each repeat of the bricks covers.</summary>
    public const float GroundTile = 4.7f, BrickTile = 1.2f;
    /// <summary>Metres across the chalk ring in the middle.</summary>
    public const float MiddleRingSize = 3.4f;
    /// <summary>Metres between the piers along a wall; their size across and how far above the wall they rise.</summary>
    public const float PierSpacing = 3.6f, PierWidth = 0.6f, PierRise = 0.25f;
    /// <summary>The coping on top of a wall: how much wider than the wall, and how tall, in metres.</summary>
    public const float CopingOverhang = 0.08f, CopingHeight = 0.1f;

    static Texture? groundTexture, brickTexture;
    public static Texture GroundTexture => groundTexture ??= ProceduralTexture.Ground("YardGround", 256, FloorColor, FloorDark, FloorWorn, 11);
    public static Texture BrickTexture => brickTexture ??= ProceduralTexture.Bricks("YardBricks", 256, 8, WallColor, Mortar, 5);

    /// <summary>What stands round the fight: the walls and the surroundings, under one object (the camera fades them out of its way).</summary>
    public const string YardName = "Yard";
    /// <summary>
    /// The walls' colliders are far taller and thicker than their looks: no throw clears them and no fast limb passes
    /// through them in one step. Metres, the thickness growing outwards from the inner face.
    /// </summary>
    public const float WallColliderHeight = 60f, WallColliderThickness = 3f;
    /// <summary>Metres below the floor at which a fighter's hip is out of the arena, and past the walls' inner faces.</summary>
    public const float KillFloorHeight = -1f, OutsideMargin = 1f;
    /// <summary>A revived fighter's room: metres from the walls, its radius, and the heights of the test spheres above the floor.</summary>
    public const float ReviveWallClearance = 1f, ReviveRadius = 0.45f, ReviveRoomBottom = 0.5f, ReviveRoomTop = 1.4f;

    /// <summary>Builds the arena into the active scene; returns the floor.</summary>
    public static SceneObject Build()
    {
        var floor = new SceneObject("Ground") { layer = BodyPartLimb.GroundLayer };
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        var floorSize = new Vector3(HalfSize * 2f + WallThickness * 2f, 1f, HalfSize * 2f + WallThickness * 2f);
        floor.AddComponent<BoxCollider>().size = floorSize;
        var look = floor.AddChildLook("look", Mesh.Box, Vector3.Zero, Quaternion.Identity, floorSize, Color.white);
        look.castShadows = false;
        look.material.mainTexture = GroundTexture;
        look.material.textureScale = new Vector2(floorSize.X / GroundTile, floorSize.Z / GroundTile);
        // a chalk ring on the floor marks the middle
        var ring = new SceneObject("ring", floor.transform);
        ring.transform.localPosition = new Vector3(0f, 0.5f, 0f);
        ring.AddComponent(new WorldImage { texture = WorldImage.RingTexture, size = new Vector2(MiddleRingSize, MiddleRingSize), color = Ring });

        var walls = new SceneObject(YardName);
        for (int i = 0; i < 4; i++)
        {
            bool alongX = i < 2;
            float sign = i % 2 == 0 ? 1f : -1f;
            var wall = new SceneObject(alongX ? (sign > 0 ? "WallNorth" : "WallSouth") : (sign > 0 ? "WallEast" : "WallWest"), walls.transform);
            float off = HalfSize + WallThickness * 0.5f;
            wall.transform.position = alongX ? new Vector3(0f, WallHeight * 0.5f, sign * off) : new Vector3(sign * off, WallHeight * 0.5f, 0f);
            var size = alongX
                ? new Vector3(HalfSize * 2f + WallThickness * 2f, WallHeight, WallThickness)
                : new Vector3(WallThickness, WallHeight, HalfSize * 2f);
            // the collider: from the floor up to its full height, from the inner face outwards
            var box = wall.AddComponent<BoxCollider>();
            float outward = (WallColliderThickness - WallThickness) * 0.5f * sign;
            float span = HalfSize * 2f + WallColliderThickness * 2f;
            box.size = alongX ? new Vector3(span, WallColliderHeight, WallColliderThickness) : new Vector3(WallColliderThickness, WallColliderHeight, span);
            box.center = alongX
                ? new Vector3(0f, (WallColliderHeight - WallHeight) * 0.5f, outward)
                : new Vector3(outward, (WallColliderHeight - WallHeight) * 0.5f, 0f);
            float length = alongX ? size.X : size.Z;
            var bricks = wall.AddChildLook("look", Mesh.Box, Vector3.Zero, Quaternion.Identity, size, Color.white);
            bricks.material.mainTexture = BrickTexture;
            bricks.material.textureScale = new Vector2(length / BrickTile, WallHeight / BrickTile);
            var cop = size + new Vector3(alongX ? 0f : CopingOverhang * 2f, 0f, alongX ? CopingOverhang * 2f : 0f);
            cop.Y = CopingHeight;
            wall.AddChildLook("coping", Mesh.Box, new Vector3(0f, WallHeight * 0.5f + CopingHeight * 0.5f, 0f), Quaternion.Identity, cop, Coping);
            // piers along the wall, the end ones at the corners
            int piers = (int)MathF.Round(length / PierSpacing);
            for (int k = 0; k <= piers; k++)
            {
                float along = -length * 0.5f + length * k / piers;
                var at = alongX ? new Vector3(along, PierRise * 0.5f, 0f) : new Vector3(0f, PierRise * 0.5f, along);
                var pier = wall.AddChildLook("pier", Mesh.Box, at, Quaternion.Identity, new Vector3(PierWidth, WallHeight + PierRise, PierWidth), Color.white);
                pier.material.mainTexture = BrickTexture;
                pier.material.textureScale = new Vector2(PierWidth / BrickTile, (WallHeight + PierRise) / BrickTile);
                wall.AddChildLook("pierCap", Mesh.Box, at + new Vector3(0f, (WallHeight + PierRise) * 0.5f + CopingHeight * 0.5f, 0f), Quaternion.Identity,
                    new Vector3(PierWidth + CopingOverhang * 2f, CopingHeight, PierWidth + CopingOverhang * 2f), Coping);
            }
        }
        YardSurroundings.Build(walls.transform);

        var bounds = new SceneObject("ArenaBounds").AddComponent<ArenaBounds>();
        bounds.killFloorHeight = KillFloorHeight;
        bounds.interiorHalfSize = HalfSize;
        bounds.outsideMargin = OutsideMargin;
        bounds.wallClearance = ReviveWallClearance;
        bounds.standingRadius = ReviveRadius;
        bounds.roomBottom = ReviveRoomBottom;
        bounds.roomTop = ReviveRoomTop;
        bounds.ignoredLayers = 1 << BodyPartLimb.GroundLayer | 1 << EffectTemplates.CoinLayer;

        var sun = new SceneObject("Sun");
        sun.transform.rotation = Quat.LookRotation(new Vector3(-0.45f, -1f, 0.6f));
        var light = sun.AddComponent<Light>();
        light.intensity = 1.05f;
        light.shadows = true;

        var cam = new SceneObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0.6f, 2.1f, -4.4f);
        cam.transform.LookAt(new Vector3(0f, 0.95f, 0f));
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 50f;
        YardSurroundings.Sky(camera);
        return floor;
    }
}
