/*
 * Checks the camera's projections between world, screen and ray, and the choice of the main
 * camera. The constructor sets the static screen size, and xUnit builds a new instance for each
 * test case, so a test that changes the size does not disturb the next one. MakeCamera places and
 * aims an object before adding the camera, and the tests compare results with values worked out by
 * hand for a 1280 by 720 screen.
 */
namespace Tumbleyard.Platform.Tests.Rendering;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Rendering;
using Tumbleyard.Platform.Tests.Core;

public class CameraTests : EngineTest
{
    public CameraTests() { Screen.SetSize(1280, 720); }

    static Camera MakeCamera(Vector3 pos, Vector3 lookAt, bool main = true)
    {
        var so = new SceneObject("cam");
        if (main) so.tag = "MainCamera";
        so.transform.position = pos;
        so.transform.LookAt(lookAt);
        return so.AddComponent<Camera>();
    }

    /// <summary>
    /// The points must lie in front of the camera at (1, 6, -9) looking at (0, 0, 2), as the test
    /// requires a positive depth. For the origin that depth is about 10.8.
    /// </summary>
    public static TheoryData<bool, float, float, float> Points => new()
    {
        { false, 0f, 0f, 0f }, { false, 3f, 1f, 4f }, { false, -6f, 2.5f, -1f }, { false, 0.5f, -1f, 12f },
        { true, 0f, 0f, 0f }, { true, 3f, 1f, 4f }, { true, -2f, 2.5f, -1f },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void World_to_screen_and_back_and_the_ray_through_the_point_round_trip(bool ortho, float x, float y, float z)
    {
        var cam = MakeCamera(new Vector3(1, 6, -9), new Vector3(0, 0, 2));
        cam.orthographic = ortho;
        cam.orthographicSize = 6f;
        var p = new Vector3(x, y, z);
        var s = cam.WorldToScreenPoint(p);
        Assert.True(s.Z > 0f);
        // The way back needs the depth as well as the pixel, and s carries it in Z.
        var back = cam.ScreenToWorldPoint(s);
        Assert.True(Vector3.Distance(p, back) < 1e-3f, $"{p} came back as {back}");

        var ray = cam.ScreenPointToRay(s);
        Assert.Equal(1f, ray.direction.Length(), 4);
        // The direction has length one, so this dot product is the distance along the ray to the
        // spot nearest p. The check on GetPoint then measures how far the ray passes to the side
        // of p.
        float along = Vector3.Dot(p - ray.origin, ray.direction);
        Assert.True(along > 0f);
        Assert.True(Vector3.Distance(ray.GetPoint(along), p) < 1e-3f, "the ray passes through the point");
        // the ray starts on the near plane
        Assert.Equal(cam.nearClipPlane, cam.WorldToCameraPoint(ray.origin).Z, 3);
    }

    [Fact]
    public void Right_is_right_up_is_up_and_the_centre_is_straight_ahead()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10), Vector3.Zero);
        var c = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(640f, c.X, 3);
        Assert.Equal(360f, c.Y, 3);
        Assert.Equal(10f, c.Z, 3);
        Assert.True(cam.WorldToScreenPoint(Vector3.UnitX).X > 640f);
        Assert.True(cam.WorldToScreenPoint(Vector3.UnitY).Y < 360f, "screen y grows downwards");
        // a point on the edge of the vertical field of view lands on the top edge
        float h = 10f * MathF.Tan(cam.fieldOfView * 0.5f * MathF.PI / 180f);
        Assert.Equal(0f, cam.WorldToScreenPoint(new Vector3(0, h, 0)).Y, 2);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -20)).Z < 0f, "behind the camera has negative depth");
    }

    [Fact]
    public void Virtual_screen_size_sets_the_pixel_size_and_bad_sizes_are_ignored()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10), Vector3.Zero);
        Screen.SetSize(800, 600);
        Assert.Equal((800, 600), (cam.pixelWidth, cam.pixelHeight));
        Assert.Equal(400f, cam.WorldToScreenPoint(Vector3.Zero).X, 3);
        // A zero size is dropped whole, and the previous 800 by 600 stays in force.
        Screen.SetSize(0, 0);
        Assert.Equal((800, 600), (Screen.width, Screen.height));
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_tagged_MainCamera()
    {
        var other = MakeCamera(Vector3.Zero, Vector3.UnitZ, main: false);
        Assert.Null(Camera.main);
        var a = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        var b = MakeCamera(Vector3.One, Vector3.UnitZ);
        Assert.Same(a, Camera.main);
        a.enabled = false;
        Assert.Same(b, Camera.main);
        // With a disabled, b destroyed and the third camera untagged, no main camera is left. The
        // disabled one also drops out of allCameras, which is why Single finds just the untagged
        // camera.
        EngineObject.DestroyImmediate(b.sceneObject);
        Assert.Null(Camera.main);
        Assert.Same(other, Camera.allCameras.Single());
    }
}
