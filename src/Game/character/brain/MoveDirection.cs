namespace Tumbleyard.Game.Character.Brain;

using Tumbleyard.Platform.Rendering;

static class MoveDirection
{
    /// <summary>A unit direction in the camera's frame, taken into the world and flattened (not normalised again).</summary>
    public static Vector3 FromCamera(Vector3 local)
    {
        var cam = Camera.main;
        var world = cam is null ? local : Vector3.Transform(local, cam.transform.rotation);
        return new Vector3(world.X, 0f, world.Z);
    }
}
