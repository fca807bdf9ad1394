namespace Tumbleyard.Platform.Physics;

using Jitter2;
using Jitter2.Collision;
using Tumbleyard.Platform.Core;

/// <summary>
/// The simulation behind the physics components: one Jitter2 world, stepped by the engine's fixed step.
/// Created when the first body, collider or joint is enabled.
/// Its concerns live in partial files: registration, building of bodies and shapes, joints, the step and its write-back,
/// contacts, filters, callbacks, queries and reset.
/// </summary>
internal sealed partial class PhysicsWorld : IPhysicsStepper, IBroadPhaseFilter, INarrowPhaseFilter
{
    internal static PhysicsWorld? Current { get; private set; }

    public static PhysicsWorld Ensure()
    {
        Current ??= new PhysicsWorld();
        if (Engine.Physics is null) Engine.Physics = Current;
        return Current;
    }

    readonly World world;
    readonly Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> candidateFilter;
    int appliedSettings = -1;
    internal float lastSubstepDt = 0.01f / 4f;

    /// <summary>Timings and counts of the steps, for the benchmarks.</summary>
    internal readonly PhysicsStats Stats = new();

    // bodies in hierarchy-depth order (parents are written back before their children)
    readonly List<RigidBody> bodies = new();
    readonly List<Collider> statics = new();
    readonly List<ConfigurableJoint> joints = new();
    readonly List<RigidBody> dirtyBodies = new();
    readonly List<Collider> dirtyColliders = new();
    readonly List<ConfigurableJoint> dirtyJoints = new();
    readonly List<RigidBody> pushedBodies = new();
    readonly List<RigidBody> kinematicMoved = new();
    readonly List<RigidBody> newBodies = new();
    readonly List<RigidBody> parkedBodies = new();   // switched off, keeping their simulation bodies for the next switch-on
    bool anyDirty;

    PhysicsWorld()
    {
        world = new World
        {
            AllowDeactivation = false,
            BroadPhaseFilter = this,
            NarrowPhaseFilter = this,
        };
        candidateFilter = CandidateFilter;
        world.DynamicTree.Filter = candidateFilter;
        world.PreStep += OnPreStep;
        world.PreSubStep += OnPreSubStep;
        world.PostSubStep += OnPostSubStep;
        world.PostStep += OnPostStep;
        writeBackBatch = WriteBackGroups;
        onBegin = OnBeginCollide;
        onEnd = OnEndCollide;
        rayPre = RayPre;
        SceneObject.LayerChanged += OnLayerChanged;
    }

    internal World JitterWorld => world;
    internal int BodyCount => bodies.Count;
}
