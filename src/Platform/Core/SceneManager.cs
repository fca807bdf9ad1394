namespace Tumbleyard.Platform.Core;

using Tumbleyard.Platform.Navigation;

/// <summary>Scenes registered by name as builders; loads replace every object not kept across loads.</summary>
public static class SceneManager
{
    static readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    static readonly List<Scene> loadedScenes = new();
    static Scene? active;
    static Scene? persistentScene;
    static string? pendingLoad;
    static readonly List<AsyncOperation> asyncLoads = new();

    /// <summary>Raised after a scene is built and awakened.</summary>
    public static event Action<Scene, LoadSceneMode>? sceneLoaded;
    public static event Action<Scene>? sceneUnloaded;
    /// <summary>Raised with the scene's name once the old scene is unloaded, before the new one is built.</summary>
    internal static event Action<string>? Building;

    /// <summary>The scene objects are made in before any scene is loaded, and the one that holds objects kept across loads.</summary>
    public const string StartScene = "Start-up", KeptScene = "Kept across loads";

    /// <summary>Frames a background load takes at the least before it can activate.</summary>
    public static int AsyncLoadFrames { get; set; } = 3;

    static readonly Dictionary<string, List<Action>> loadSteps = new(StringComparer.Ordinal);

    /// <summary>
    /// Adds work a background load of <paramref name="sceneName"/> does before the scene switches in (making sound clips,
    /// meshes, textures the scene will use), one step a frame in the order added, so the load's progress tells how much is
    /// done and the frames stay short. Each background load runs every step; a step skips what is made already. A step
    /// that fails is logged and the load goes on.
    /// </summary>
    public static void AddLoadStep(string sceneName, Action step)
    {
        if (!loadSteps.TryGetValue(sceneName, out var list)) loadSteps[sceneName] = list = new List<Action>();
        list.Add(step);
    }

    public static void Register(string name, Action<Scene> builder) => builders[name] = builder;
    public static bool IsRegistered(string name) => builders.ContainsKey(name);
    public static IEnumerable<string> RegisteredNames => builders.Keys;

    public static Scene GetActiveScene() => ActiveSceneForNewObjects;
    public static int sceneCount => loadedScenes.Count;
    public static Scene GetSceneAt(int i) => loadedScenes[i];
    public static IReadOnlyList<Scene> LoadedScenes => loadedScenes;

    internal static Scene ActiveSceneForNewObjects
    {
        get
        {
            if (active is null)
            {
                active = new Scene(StartScene) { isLoaded = true };
                loadedScenes.Add(active);
            }
            return active;
        }
    }

    /// <summary>The scene that holds objects kept across loads.</summary>
    internal static Scene PersistentScene => persistentScene ??= new Scene(KeptScene) { isLoaded = true };

    /// <summary>Loads a scene at the end of this frame (or at once when no frame is running).</summary>
    public static void LoadScene(string name)
    {
        if (!builders.ContainsKey(name)) { Log.Error($"No scene is named '{name}'; nothing was loaded"); return; }
        if (Engine.InFrame) pendingLoad = name;
        else LoadNow(name);
    }

    public static void LoadScene(int buildIndexIgnored, string name) => LoadScene(name);

    /// <summary>
    /// Loads in the background: the scene's load steps run one a frame (over <see cref="AsyncLoadFrames"/> frames at the
    /// least); progress rises to 0.9 as they do, and the scene switches in at the end of the frame they are done in, unless
    /// <see cref="AsyncOperation.allowSceneActivation"/> holds it at 0.9. Progress is then 1 and the operation done.
    /// </summary>
    public static AsyncOperation? LoadSceneAsync(string name)
    {
        if (!builders.ContainsKey(name)) { Log.Error($"No scene is named '{name}'; nothing was loaded"); return null; }
        var steps = loadSteps.TryGetValue(name, out var list) ? list.ToArray() : [];
        var op = new AsyncOperation(name, Math.Max(Math.Max(1, AsyncLoadFrames), steps.Length), steps);
        asyncLoads.Add(op);
        return op;
    }

    /// <summary>Advances background loads; called once per frame by the loop.</summary>
    internal static void TickAsync()
    {
        for (int i = 0; i < asyncLoads.Count; i++)
        {
            var op = asyncLoads[i];
            if (op.framesLeft > 0)
            {
                int done = op.totalFrames - op.framesLeft;
                if (done < op.steps.Length)
                {
                    try { op.steps[done](); }
                    catch (Exception e) { Log.Error($"A load step of scene '{op.sceneName}' failed: {e}"); }
                }
                op.framesLeft--;
                op.progress = 0.9f * (op.totalFrames - op.framesLeft) / op.totalFrames;
            }
            if (op.framesLeft == 0 && op.allowSceneActivation && pendingLoad is null)
            {
                asyncLoads.RemoveAt(i);
                pendingLoad = op.sceneName;
                pendingAsync = op;
                return;
            }
        }
    }

    static AsyncOperation? pendingAsync;

    /// <summary>Runs a load requested during the frame; called at the frame's end.</summary>
    internal static void RunPendingLoad()
    {
        if (pendingLoad is null) return;
        var n = pendingLoad;
        pendingLoad = null;
        var op = pendingAsync;
        pendingAsync = null;
        LoadNow(n, op is not null);
        op?.Complete();
    }

    internal static bool HasPendingLoad => pendingLoad is not null;

    static void LoadNow(string name, bool background = false)
    {
        var builder = builders[name];
        // Unload: everything not kept across loads goes.
        var old = loadedScenes.ToArray();
        foreach (var s in old)
        {
            foreach (var root in s.GetRootObjects())
            {
                if (root.persistent || (root.hideFlags & HideFlags.DontSave) != 0)
                {
                    root.SetSceneForRoot(PersistentScene);
                    continue;
                }
                Engine.DestroyNow(root);
            }
            s.isLoaded = false;
            loadedScenes.Remove(s);
            sceneUnloaded?.Invoke(s);
        }
        Engine.FlushDestroyed();
        // the old scene is gone and the new one not begun: where a round's recording (or its replay) starts
        Building?.Invoke(name);
        Time.ResetScales();
        Time.levelLoadTime = Time.frameTime;
        var scene = new Scene(name) { isLoaded = true };
        loadedScenes.Add(scene);
        active = scene;
        // Objects destroyed while the scene wakes (copies of kept managers) go once it is built.
        Engine.deferDestroyDepth++;
        try
        {
            Engine.BeginBatch();
            try { builder(scene); }
            catch (Exception e) { Log.Error($"Scene '{name}' failed to build: {e}"); }
            finally { Engine.EndBatch(); }
        }
        finally { Engine.deferDestroyDepth--; }
        Engine.FlushDestroyed();
        // The walkable grid of the scene's static colliders, baked when first asked for.
        NavGrid.SceneLoaded();
        RunEvents.Add("sceneLoaded", new("scene", name), new("background", background));
        sceneLoaded?.Invoke(scene, LoadSceneMode.Single);
    }

    /// <summary>Forgets every scene and registration (tests).</summary>
    internal static void ResetAll(bool keepRegistrations)
    {
        if (!keepRegistrations) { builders.Clear(); loadSteps.Clear(); }
        Resources.ResetAll(keepRegistrations);
        NavGrid.ResetCurrent();
        loadedScenes.Clear();
        active = null;
        persistentScene = null;
        pendingLoad = null;
        pendingAsync = null;
        asyncLoads.Clear();
    }
}
