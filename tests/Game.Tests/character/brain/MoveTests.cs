namespace Tumbleyard.Game.Tests.Character.Brain;

using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Content;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Input;
using Tumbleyard.Platform.Physics;
using Tumbleyard.Platform.Rendering;

/// <summary>The keyboard movement input under a pitched camera, and the hip's drag in one physics step.</summary>
public class MoveTests
{
    readonly CharacterThinker thinker;
    readonly RigidBody hip;

    public MoveTests()
    {
        Engine.Reset();
        KeyBindings.Install();
        Log.Echo = false;
        var camera = new SceneObject("Camera") { tag = "MainCamera" };
        camera.AddComponent<Camera>();
        camera.transform.rotation = Quat.Euler(45f, 0f, 0f); // looking down at 45 degrees
        var root = EngineObject.Instantiate(FighterTemplate.Create(FighterLook.Blue), Vector3.Zero, Quaternion.Identity);
        root.AddComponent<CharacterInput>();
        thinker = root.GetComponent<CharacterThinker>()!;
        thinker.input = root.GetComponent<CharacterInput>();
        hip = thinker.bpHolder!.bodyParts[BodyParts.Hip].bodyPartRb!;
    }

    [Theory]
    [InlineData(new KeyCode[0], 0f, false, 0f, 0f)]
    [InlineData(new[] { KeyCode.W }, 1f, true, 0f, 0.7071f)]
    [InlineData(new[] { KeyCode.D }, 1f, true, 1f, 0f)]
    // a unit direction before the camera turns it; laid flat under the pitched camera it is shorter than 1
    [InlineData(new[] { KeyCode.W, KeyCode.D }, 1.4142f, true, 0.7071f, 0.5f)]
    [InlineData(new[] { KeyCode.W, KeyCode.S }, 0f, false, 0f, 0f)]
    public void Keys_give_a_camera_turned_flat_direction_and_no_key_gives_the_remembered_facing(KeyCode[] keys, float magnitude, bool walking, float x, float z)
    {
        var move = DataAsset.Create<PlayerCharacterMoveActionInput>();
        thinker.currentFacing = new Vector3(-0.6f, 0f, 0.8f);
        foreach (var k in keys) Input.simulation.SetKey(k, true);
        Engine.Frame(1f / 60f);
        move.OnUpdate(thinker);
        Assert.Equal(magnitude, thinker.moveMagnitude, 3);
        Assert.Equal(walking, thinker.walking);
        var want = walking ? new Vector3(x, 0f, z) : thinker.currentFacing;
        Assert.True(Vector3.Distance(want, thinker.inputDirection) < 1e-3f, $"direction {thinker.inputDirection}");
    }

    [Theory]
    // the left stick (y down) wins over the keys, its push past the dead zone rescaled to start from nothing
    [InlineData(0f, -1f, KeyCode.D, 1f, 0f, 0.7071f)]
    [InlineData(1f, 0f, KeyCode.None, 1f, 1f, 0f)]
    [InlineData(0.595f, 0f, KeyCode.None, 0.5f, 1f, 0f)]
    // inside the dead zone the stick is centred and the keys walk
    [InlineData(0.15f, 0f, KeyCode.W, 1f, 0f, 0.7071f)]
    public void The_left_stick_walks_with_its_push_setting_the_pace(float sx, float sy, KeyCode key, float magnitude, float x, float z)
    {
        var move = DataAsset.Create<PlayerCharacterMoveActionInput>();
        Input.simulation.SetAxis("L_XAxis_1", sx);
        Input.simulation.SetAxis("L_YAxis_1", sy);
        if (key != KeyCode.None) Input.simulation.SetKey(key, true);
        Engine.Frame(1f / 60f);
        move.OnUpdate(thinker);
        Assert.True(thinker.walking);
        Assert.Equal(magnitude, thinker.moveMagnitude, 3);
        var unit = Vector3.Normalize(thinker.inputDirection);
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(x, 0f, z)), unit) < 1e-3f, $"direction {thinker.inputDirection}");
    }

    [Theory]
    // standing: k = clamp(20 s + 10, 0, 50) per second on the whole velocity
    [InlineData(0f, 0f, 1f, 0f, 0f, 0.7f, 0f, 0f)]
    [InlineData(0f, 0f, 3f, 1f, 0f, 1.5f, 0.5f, 0f)]
    // facing or walking along +z: along it free, against it 30 per second, sideways 15 per second
    [InlineData(0f, 1f, 0f, 0f, 2f, 0f, 0f, 2f)]
    [InlineData(0f, 1f, 0f, 0f, -2f, 0f, 0f, -1.4f)]
    [InlineData(0f, 1f, 2f, 1f, 0f, 1.7f, 0.85f, 0f)]
    public void The_drag_brakes_the_hip(float dx, float dz, float vx, float vy, float vz, float wx, float wy, float wz)
    {
        var walk = DataAsset.Create<PlayerCharacterMoveActionOutput>();
        walk.hip = BodyParts.Hip;
        thinker.inputDirection = new Vector3(dx, 0f, dz);
        hip.velocity = new Vector3(vx, vy, vz);
        walk.OnFixedUpdate(thinker);
        Assert.True(Vector3.Distance(new Vector3(wx, wy, wz), hip.velocity) < 1e-3f, $"velocity {hip.velocity}");

        // a hurting character, or one whose drag is off, is not braked
        var v = hip.velocity;
        thinker.isHurting = true;
        walk.OnFixedUpdate(thinker);
        (thinker.isHurting, thinker.enableDrag) = (false, false);
        walk.OnFixedUpdate(thinker);
        Assert.Equal(v, hip.velocity);
    }
}
