namespace Tumbleyard.Game.Tests.Character.Brain;

using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Input;
using Tumbleyard.Platform.Physics;
using Tumbleyard.Platform.Rendering;

/// <summary>The pointer aim: when it updates the aim point and which hits count, in a small scene of a camera, a floor and a box.</summary>
public class AimTests : IDisposable
{
    static readonly Vector3 Start = new(9f, 9f, 9f);
    static readonly Vector3 FloorPoint = new(1f, 0f, 2f);
    readonly Camera cam;

    public AimTests()
    {
        Engine.Reset();
        Log.Echo = false;
        var camera = new SceneObject("Camera") { tag = "MainCamera" };
        camera.transform.position = new Vector3(0f, 5f, -5f);
        camera.transform.LookAt(Vector3.Zero);
        cam = camera.AddComponent<Camera>();
        var floor = new SceneObject("Floor") { layer = 8 };
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(400f, 1f, 400f);
    }

    public void Dispose() => Log.Clear();

    CharacterThinker Aimer(bool touchInput, int mask)
    {
        var aim = DataAsset.Create<PlayerCharacterSetTargetInput>();
        aim.touchInput = touchInput;
        aim.layer = mask;
        var t = new CharacterThinker { target = Start };
        t.actions.Add(aim);
        new SceneObject("Aimer").AddComponent(t);
        return t;
    }

    Vector2 Screen(Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    static void Frame() => Engine.Frame(1f / 60f);

    public static TheoryData<string, bool, int, bool> Cases => new()
    {
        // case, touch mode, fingers (or the button held with 1), aims
        { "button held on the floor", false, 1, true },
        { "button up", false, 0, false },
        { "one finger, touch mode", true, 1, true },
        { "two fingers, touch mode", true, 2, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_aim_follows_the_held_pointer_or_a_single_resting_finger(string name, bool touch, int fingers, bool aims)
    {
        var t = Aimer(touch, 1 << 8);
        var sim = Input.simulation;
        sim.SetPointer(Screen(FloorPoint));
        if (touch) for (int i = 0; i < fingers; i++) sim.SetTouch(i, Screen(FloorPoint) + new Vector2(40f * i, 0f));
        else sim.SetMouseButton(0, fingers > 0);
        Frame();
        // a finger that has just come down does not aim yet
        if (touch) Assert.Equal(Start, t.target);
        Frame();
        if (aims) Assert.True(Vector3.Distance(FloorPoint, t.target) < 0.01f, $"{name}: aimed at {t.target}");
        else Assert.Equal(Start, t.target);
    }

    [Theory]
    [InlineData(1 << 8, false)]
    [InlineData(1 << 8 | 1 << 10, true)]
    public void Only_hits_on_the_aimed_layers_within_100_m_move_the_aim_point(int mask, bool onBox)
    {
        var t = Aimer(false, mask);
        var box = new SceneObject("Box") { layer = 10 };
        box.transform.position = new Vector3(0f, 1.5f, 0f);
        box.AddComponent<BoxCollider>().size = new Vector3(1f, 3f, 1f);
        var sim = Input.simulation;
        sim.SetMouseButton(0, true);

        // the box on layer 10 stands between the camera and this floor point
        var behind = new Vector3(0f, 0f, 3f);
        sim.SetPointer(Screen(behind));
        Frame();
        var aimed = t.target;
        if (onBox) Assert.True(MathF.Abs(aimed.X) <= 0.51f && aimed.Y > 0.5f && aimed.Z <= 0.51f, $"aimed at {aimed}, not on the box");
        else Assert.True(Vector3.Distance(behind, aimed) < 0.05f, $"aimed at {aimed}, not through the box");

        // the floor 120 m away is out of reach, and the sky has nothing: the aim point stays
        foreach (var far in new[] { new Vector3(0f, 0f, 120f), new Vector3(0f, 40f, 200f) })
        {
            sim.SetPointer(Screen(far));
            Frame();
            Assert.Equal(aimed, t.target);
        }
    }
}
