namespace Lastdrop.Engine;

/// <summary>
/// The scenes of one world: loading (at once or spread over frames), the persistent
/// scene that survives loads, and the "scene finished loading" notification.
/// </summary>
public sealed class SceneSystem
{
    readonly World world;
    readonly List<Scene> loaded = new();
    readonly List<SceneLoad> asyncLoads = new();
    string? pendingLoad;
    int nextHandle = 1;
    Scene? building;

    sealed class SceneLoad
    {
        public required Scene scene;
        public required IEnumerator<float> steps;
        public required AsyncOperation op;
        public LoadSceneMode mode;
        public bool built;
    }

    internal SceneSystem(World world)
    {
        this.world = world;
        Persistent = new Scene("DontDestroyOnLoad", 0) { isPersistent = true, activated = true };
        activeScene = NewScene("Untitled");
        activeScene.activated = true;
        loaded.Add(activeScene);
    }

    /// <summary>Raised after a scene has been built and activated.</summary>
    public event Action<Scene, LoadSceneMode>? sceneLoaded;
    public event Action<Scene>? sceneUnloaded;

    public Scene Persistent { get; }
    public Scene activeScene { get; private set; }
    public IReadOnlyList<Scene> LoadedScenes => loaded;
    public int sceneCount => loaded.Count;

    /// <summary>Budget an asynchronous load may spend in one frame before it yields.</summary>
    public TimeSpan AsyncBudgetPerFrame { get; set; } = TimeSpan.FromMilliseconds(6);

    /// <summary>
    /// With a fixed frame time a load builds this many chunks a frame instead of spending
    /// <see cref="AsyncBudgetPerFrame"/>, so how many frames it takes doesn't depend on the machine.
    /// </summary>
    public int AsyncChunksPerFixedFrame
    {
        get => chunksPerFixedFrame;
        set => chunksPerFixedFrame = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A load builds at least one chunk a frame.");
    }
    int chunksPerFixedFrame = 1;

    internal Scene SceneForNewObjects => building ?? activeScene;

    Scene NewScene(string name) => new(name, nextHandle++);

    /// <summary>A load was asked for and has not finished: the scene that is up is about to go.</summary>
    public bool isLoadPending => pendingLoad is not null || asyncLoads.Count > 0;

    public bool IsLoaded(string name) => loaded.Any(s => s.name == name && s.activated);

    public Scene? GetSceneByName(string name) => loaded.FirstOrDefault(s => s.name == name);

    internal void MakePersistent(GameObject root)
    {
        if (root.isTemplate || root.transform.parent is not null) return;
        root.scene?.RemoveRoot(root);
        root.scene = Persistent;
        Persistent.AddRoot(root);
        world.RefreshActivation(root);
    }

    /// <summary>Loads a scene, replacing the current ones, at the start of the next frame.</summary>
    public void LoadScene(string name)
    {
        if (SceneCatalog.Find(name) is null)
        {
            world.Log.Error($"Scene '{name}' couldn't be loaded because it is not in the scene catalog.");
            return;
        }
        pendingLoad = name;
    }

    /// <summary>Loads a scene now; used by the loop at start-up and by tests.</summary>
    public Scene? LoadSceneImmediate(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        SceneBuilder? builder = SceneCatalog.Find(name);
        if (builder is null)
        {
            world.Log.Error($"Scene '{name}' couldn't be loaded because it is not in the scene catalog.");
            return null;
        }
        Scene scene = NewScene(name);
        foreach (float _ in RunBuilder(builder, scene)) { }
        Activate(scene, mode);
        return scene;
    }

    /// <summary>Starts building a scene over the coming frames; the old scenes go when it activates.</summary>
    public AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new AsyncOperation();
        SceneBuilder? builder = SceneCatalog.Find(name);
        if (builder is null)
        {
            world.Log.Error($"Scene '{name}' couldn't be loaded because it is not in the scene catalog.");
            op.Complete();
            return op;
        }
        Scene scene = NewScene(name);
        asyncLoads.Add(new SceneLoad { scene = scene, steps = RunBuilder(builder, scene).GetEnumerator(), op = op, mode = mode });
        return op;
    }

    IEnumerable<float> RunBuilder(SceneBuilder builder, Scene scene)
    {
        using IEnumerator<float> e = builder.Build(scene).GetEnumerator();
        while (true)
        {
            Scene? outer = building;
            building = scene;
            bool more;
            try
            {
                more = e.MoveNext();
            }
            finally
            {
                building = outer;
            }
            if (!more) yield break;
            yield return Math.Clamp(e.Current, 0f, 1f);
        }
    }

    internal void ProcessPendingLoad()
    {
        if (pendingLoad is null) return;
        string name = pendingLoad;
        pendingLoad = null;
        LoadSceneImmediate(name);
    }

    /// <summary>Advances asynchronous loads within the frame budget.</summary>
    internal void StepAsync()
    {
        if (asyncLoads.Count == 0) return;
        SceneLoad load = asyncLoads[0];
        if (!load.built)
        {
            var sw = System.Diagnostics.Stopwatch.StartNew();
            bool counted = world.Time.fixedFrameTime is not null;
            int chunks = 0;
            // At least one chunk a frame, however small the budget.
            do
            {
                chunks++;
                bool more;
                try
                {
                    more = load.steps.MoveNext();
                }
                catch (Exception e)
                {
                    world.Log.Error($"Scene '{load.scene.name}' failed to build: {e}");
                    more = false;
                }
                if (!more) { load.built = true; break; }
                load.op.progress = load.steps.Current * 0.9f;
            }
            while (counted ? chunks < chunksPerFixedFrame : sw.Elapsed < AsyncBudgetPerFrame);
            if (!load.built) return;
            load.op.progress = 0.9f;
        }
        if (!load.op.allowSceneActivation) return;
        asyncLoads.RemoveAt(0);
        load.steps.Dispose();
        Activate(load.scene, load.mode);
        load.op.Complete();
    }

    void Activate(Scene scene, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            foreach (Scene old in loaded.ToArray()) Unload(old);
        }
        loaded.Add(scene);
        activeScene = scene;
        scene.activated = true;
        world.Time.levelLoadTime = world.Time.time;
        world.RefreshActivation(scene.roots.Where(r => !r.destroyed).ToArray());
        world.Log.Info($"Scene loaded: {scene.name}");
        sceneLoaded?.Invoke(scene, mode);
    }

    void Unload(Scene scene)
    {
        foreach (GameObject root in scene.roots.ToArray()) world.DestroyNow(root);
        foreach (GameObject left in scene.roots) left.rootIndex = -1;
        scene.roots.Clear();
        scene.activated = false;
        loaded.Remove(scene);
        sceneUnloaded?.Invoke(scene);
    }
}
