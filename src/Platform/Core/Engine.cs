namespace Tumbleyard.Platform.Core;

using Tumbleyard.Platform.Audio;
using Tumbleyard.Platform.Input;
using Tumbleyard.Platform.IO;
using Tumbleyard.Platform.Rendering;

/// <summary>
/// The frame loop and the registries of live objects and components.
/// All of it runs on the main thread.
/// </summary>
public static partial class Engine
{
    static readonly List<SceneObject> objects = new();
    static readonly BehaviourList fixedList = new(CallbackMask.FixedUpdate);
    static readonly BehaviourList updateList = new(CallbackMask.Update);
    static readonly BehaviourList lateList = new(CallbackMask.LateUpdate);
    static readonly List<Component> pendingStarts = new();
    static readonly List<Component> startBatch = new();
    static readonly List<EngineObject> pendingDestroy = new();
    static readonly List<(EngineObject obj, double at)> timedDestroy = new();
    static readonly List<SceneObject> batchObjects = new();
    static readonly List<Component> batchComponents = new();
    static int batchDepth;
    static double accumulator;
    // The time scale the accumulator's game time was gathered at: when the scale changes, what is left of it is rescaled
    // to the new one, so the rest of a frame plays at the new speed instead of in a burst of the new, shorter steps.
    static float accumulatorScale = 1f;
    /// <summary>Game time waiting for the next fixed step (a replay puts back the value its round began with).</summary>
    internal static double Accumulator => accumulator;
    /// <summary>The time scale <see cref="Accumulator"/> was gathered at.</summary>
    internal static float AccumulatorScale => accumulatorScale;

    /// <summary>
    /// Puts back the waiting game time and the scale it was gathered at. Both, always: a replay chosen during slow motion
    /// that took the scale of the moment would rescale the round's first frame into steps the round never had.
    /// </summary>
    internal static void SetAccumulator(double value, float scale)
    {
        accumulator = value;
        accumulatorScale = scale > 0f ? scale : 1f;
    }
    /// <summary>While above zero (a scene being built, components waking), destruction waits as it does inside a frame.</summary>
    internal static int deferDestroyDepth;

    internal static readonly RoutineScheduler Routines = new();
    internal static readonly InvokeScheduler Invokes = new();

    public static IPhysicsStepper? Physics { get; set; }
    public static IFrameHost? Host { get; set; }

    /// <summary>Called after the host samples input, before the fixed steps (the input layer and other systems).</summary>
    public static event Action? BeforeFrame;

    public static bool InFrame { get; private set; }
    public static int ObjectCount => objects.Count;
    public static int RoutineCount => Routines.Count;

    /// <summary>Duration of the last fixed steps' physics in milliseconds (for reports).</summary>
    public static double LastPhysicsStepMs { get; private set; }
    public static int LastFrameFixedSteps { get; private set; }
    /// <summary>Raised after each fixed step with its whole duration and the physics part of it, in milliseconds.</summary>
    public static event Action<double, double>? FixedStepTimed;

    /// <summary>
    /// The one reset of the whole platform (tests and fresh runs): destroys everything, returns the clocks to zero,
    /// reseeds the random source with its default seed, puts the physics settings back (with or without a world) and
    /// clears input, sound, cameras, lights, canvases and renderers; then the game's own <see cref="ResetHooks"/>.
    /// </summary>
    public static void Reset(bool keepSceneRegistrations = true)
    {
        InFrame = false;
        foreach (var o in objects.ToArray())
            if (o.transform.parent is null) DestroyNow(o);
        objects.Clear();
        fixedList.Clear(); updateList.Clear(); lateList.Clear();
        pendingStarts.Clear(); pendingDestroy.Clear(); timedDestroy.Clear();
        batchObjects.Clear(); batchComponents.Clear(); batchDepth = 0; deferDestroyDepth = 0;
        Routines.Clear();
        Invokes.Clear();
        accumulator = 0;
        accumulatorScale = 1f;
        Physics?.Reset();
        Tumbleyard.Platform.Physics.Physics.ResetSettings();
        SceneManager.ResetAll(keepSceneRegistrations);
        Time.ResetAll();
        GameRandom.InitState(GameRandom.DefaultSeed);

        Input.Reset();
        AudioDevice.ResetVoices();
        AudioListener.ResetAll();
        Camera.ResetAll();
        Light.ResetAll();
        UI.Canvas.ResetAll();
        RenderRegistry.Clear();
        RenderSettings.Reset();
        ScreenCapture.Reset();
        Services.AdService.ResetAll();
        Services.GamesService.ResetAll();
        RunEvents.Clear();
        Application.ResetRunState();
        ResetHooks?.Invoke();
    }

    /// <summary>Static state outside the engine (the game's singletons, the event manager's listeners) that a reset must clear.</summary>
    public static event Action? ResetHooks;
}
