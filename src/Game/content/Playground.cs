using Platform;

namespace tumbleyard;

/// <summary>
/// The arena with the player's fighter in the middle and a practice dummy to strike at: aim with the pointer,
/// hold and release its button to punch or kick, walk with WASD.
/// </summary>
public static class Playground
{
    public const string SceneName = "Playground";
    /// <summary>Where the dummy stands: at the player's right, within reach of a punch or a kick.</summary>
    public static readonly Vector3 DummyPosition = new(0.65f, 0f, -0.1f);
    /// <summary>The layer of things the pointer can aim at besides the floor.</summary>
    public const int TargetLayer = 9;
    public const string TargetLayerName = "Target";
    public const float DummyHeight = 1.9f, DummyRadius = 0.25f;

    public static void Build(Scene scene)
    {
        Arena.Build();
        SetUpCamera();
        EngineObject.Instantiate(PlayerFighter.Create(), Vector3.Zero, Quaternion.Identity);
        Dummy(DummyPosition);
    }

    /// <summary>The main camera behind and above the player, looking down at the fighting ground so the pointer's ray meets the floor.</summary>
    static void SetUpCamera()
    {
        var cam = Camera.main;
        if (cam is null) return;
        cam.transform.position = new Vector3(0f, 5.2f, -6.2f);
        cam.transform.LookAt(new Vector3(0f, 0.6f, 0.8f));
        cam.fieldOfView = 50f;
    }

    /// <summary>A tall capsule on a fixed body: it takes strikes and does not move.</summary>
    public static SceneObject Dummy(Vector3 at)
    {
        var so = new SceneObject("PracticeDummy") { layer = TargetLayer };
        so.transform.position = at + new Vector3(0f, DummyHeight * 0.5f, 0f);
        var rb = so.AddComponent<RigidBody>();
        rb.isKinematic = true;
        rb.mass = 50f;
        var c = so.AddComponent<CapsuleCollider>();
        c.radius = DummyRadius;
        c.height = DummyHeight;
        so.AddChildLook("look", Mesh.Capsule, Vector3.Zero, Quaternion.Identity,
            new Vector3(DummyRadius * 2f, DummyHeight, DummyRadius * 2f), new Color(0.78f, 0.58f, 0.32f));
        return so;
    }
}
