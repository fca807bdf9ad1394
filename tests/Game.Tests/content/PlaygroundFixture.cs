namespace Tumbleyard.Game.Tests.Content;

using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Content;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Input;
using Tumbleyard.Platform.Physics;
using Tumbleyard.Platform.Rendering;

/// <summary>The player's fighter in the Playground scene, driven by simulated pointer and keys through the real engine.</summary>
public sealed class PlaygroundFixture
{
    public readonly CharacterThinker player;

    public PlaygroundFixture()
    {
        Engine.Reset();
        Log.Echo = false;
        Physics.deterministic = true;
        GameContent.RegisterAll();
        SceneManager.LoadScene(Playground.SceneName);
        player = SceneObject.FindWithTag(PlayerFighter.Tag)!.GetComponent<CharacterThinker>()!;
        Frames(60); // settle on the feet
    }

    public BodyPartLimb Part(string name) => player.bpHolder!.bodyPartsName[name];
    public RigidBody Body(BodyPart kind) => player.bpHolder!.bodyParts[kind].bodyPartRb!;
    public Vector3 Hip => Part("hip").transform.position;
    public float Tilt => FighterReport.Tilt(Part("chest").transform.rotation);
    public Vector3 ChestFacing => FighterReport.Facing(Part("chest").transform.rotation);

    public static void Frames(int n)
    {
        for (int i = 0; i < n; i++) Engine.Frame(1f / 60f);
    }

    /// <summary>Puts the pointer over a world point as the main camera sees it.</summary>
    public static void PointAt(Vector3 world)
    {
        var s = Camera.main!.WorldToScreenPoint(world);
        Input.simulation.SetPointer(new Vector2(s.X, s.Y));
    }
}
