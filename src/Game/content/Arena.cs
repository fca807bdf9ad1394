using System.Numerics;
using Platform;

namespace tumbleyard;

/// <summary>The fighting ground: a floor on the ground layer named "Ground", low walls round it, the sun and a camera on the middle.</summary>
public static class Arena
{
    public const float HalfSize = 9f;
    public const float WallHeight = 1.2f;
    public const float WallThickness = 0.4f;
    /// <summary>
    /// The walls' colliders are far taller and thicker than their looks: no throw clears them and no fast limb passes
    /// through them in one step. Metres, the thickness growing outwards from the inner face.
    /// </summary>
    public const float WallColliderHeight = 60f, WallColliderThickness = 3f;
    /// <summary>Metres below the floor at which a fighter's hip is out of the arena, and past the walls' inner faces.</summary>
    public const float KillFloorHeight = -1f, OutsideMargin = 1f;
    /// <summary>A revived fighter's room: metres from the walls, its radius, and the heights of the test spheres above the floor.</summary>
    public const float ReviveWallClearance = 1f, ReviveRadius = 0.45f, ReviveRoomBottom = 0.5f, ReviveRoomTop = 1.4f;
    public static readonly Color FloorColor = new(0.56f, 0.6f, 0.5f);
    public static readonly Color WallColor = new(0.72f, 0.62f, 0.5f);

    /// <summary>Builds the arena into the active scene; returns the floor.</summary>
    public static SceneObject Build()
    {
        var floor = new SceneObject("Ground") { layer = BodyPartMono.GroundLayer };
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        var floorSize = new Vector3(HalfSize * 2f + WallThickness * 2f, 1f, HalfSize * 2f + WallThickness * 2f);
        floor.AddComponent<BoxCollider>().size = floorSize;
        floor.AddChildLook("look", Mesh.Box, Vector3.Zero, Quaternion.Identity, floorSize, FloorColor).castShadows = false;
        // a ring on the floor marks the middle
        floor.AddChildLook("ring", Mesh.Cylinder, new Vector3(0f, 0.501f, 0f), Quaternion.Identity, new Vector3(3f, 0.002f, 3f), FloorColor * 0.85f + new Color(0f, 0f, 0f, 0.15f)).castShadows = false;

        for (int i = 0; i < 4; i++)
        {
            bool alongX = i < 2;
            float sign = i % 2 == 0 ? 1f : -1f;
            var wall = new SceneObject(alongX ? (sign > 0 ? "WallNorth" : "WallSouth") : (sign > 0 ? "WallEast" : "WallWest"));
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
            wall.AddChildLook("look", Mesh.Box, Vector3.Zero, Quaternion.Identity, size, WallColor);
        }

        var bounds = new SceneObject("ArenaBounds").AddComponent<ArenaBounds>();
        bounds.killFloorHeight = KillFloorHeight;
        bounds.interiorHalfSize = HalfSize;
        bounds.outsideMargin = OutsideMargin;
        bounds.wallClearance = ReviveWallClearance;
        bounds.standingRadius = ReviveRadius;
        bounds.roomBottom = ReviveRoomBottom;
        bounds.roomTop = ReviveRoomTop;
        bounds.ignoredLayers = 1 << BodyPartMono.GroundLayer | 1 << EffectTemplates.CoinLayer;

        var sun = new SceneObject("Sun");
        sun.transform.rotation = Quat.LookRotation(new Vector3(-0.45f, -1f, 0.6f));
        var light = sun.AddComponent<Light>();
        light.intensity = 1.05f;
        light.shadows = true;

        var cam = new SceneObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0.6f, 2.1f, -4.4f);
        cam.transform.LookAt(new Vector3(0f, 0.95f, 0f));
        cam.AddComponent<Camera>().fieldOfView = 50f;
        return floor;
    }
}
