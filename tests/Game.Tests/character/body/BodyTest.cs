namespace Tumbleyard.Game.Tests.Character.Body;

using System.Numerics;
using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Content;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;

/// <summary>Base of the body tests: a fresh engine per test and helpers to make fighters and step frames.</summary>
public abstract class BodyTest : IDisposable
{
    protected BodyTest()
    {
        Engine.Reset();
        Log.Echo = false;
        Log.Clear();
    }

    public void Dispose()
    {
        Engine.Reset();
        Log.Clear(); // the errors some tests provoke on purpose stay out of later tests' counts
    }

    protected const float Frame = 1f / 60f;

    protected static void Frames(int n)
    {
        for (int i = 0; i < n; i++) Engine.Frame(Frame);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds after one; returns the frames it took, or -1.</summary>
    protected static int FramesUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 1; i <= maxFrames; i++)
        {
            Engine.Frame(Frame);
            if (condition()) return i;
        }
        return -1;
    }

    /// <summary>The StandTest scene, loaded the way the game loads it; returns its one fighter.</summary>
    protected static CharacterBodyPartHolder LoadStandTest()
    {
        GameContent.RegisterAll();
        SceneManager.LoadScene(StandTest.SceneName);
        var holder = EngineObject.FindFirstObjectByType<CharacterBodyPartHolder>();
        Assert.NotNull(holder);
        return holder!;
    }

    /// <summary>An arena and one fighter of <paramref name="look"/> at <paramref name="position"/>, facing +Z.</summary>
    protected static CharacterBodyPartHolder Fighter(Vector3 position, FighterLook? look = null, bool withArena = true)
    {
        if (withArena) Arena.Build();
        var root = EngineObject.Instantiate(FighterTemplate.Create(look ?? FighterLook.Blue), position, Quaternion.Identity);
        return root.GetComponent<CharacterBodyPartHolder>()!;
    }

    protected static BodyPartLimb Part(CharacterBodyPartHolder h, string name) => h.bodyPartsName[name];

    protected static float Tilt(CharacterBodyPartHolder h) => FighterReport.Tilt(Part(h, "chest").transform.rotation);
    protected static float HipHeight(CharacterBodyPartHolder h) => Part(h, "hip").transform.position.Y;
    protected static Vector3 Facing(CharacterBodyPartHolder h) => FighterReport.Facing(Part(h, "chest").transform.rotation);

    /// <summary>A free body with no gravity, for measuring one step's push.</summary>
    protected static RigidBody FreeBody(Vector3 position, float mass = 1f, string name = "Body")
    {
        var so = new SceneObject(name);
        so.transform.position = position;
        so.AddComponent(new SphereCollider { radius = 0.5f });
        return so.AddComponent(new RigidBody { mass = mass, useGravity = false, angularDrag = 0f });
    }
}
