using System.Diagnostics;

namespace Lastdrop.Engine;

/// <summary>
/// Everything one running game owns: objects, scenes, clock, routines, log and the
/// subsystems that join the frame. The loop makes a world current while it steps it,
/// and the global-looking entry points (<see cref="Time"/>, <see cref="SceneManager"/>,
/// <see cref="Debug"/>, …) resolve to <see cref="Current"/>, so several worlds stepped in
/// turn in one process never see each other.
/// </summary>
public sealed partial class World : IDisposable
{
    [ThreadStatic] static World? current;

    readonly List<GameObject> objects = new();
    int destroyedObjects;
    int creationCounter;
    readonly List<EngineObject> destroyQueue = new();
    readonly List<(EngineObject obj, float due)> timedDestroys = new();
    readonly List<IWorldSystem> systems = new();
    // The frame walks this copy, so a system made during another's hook (audio on a spawn) joins from the next hook.
    IWorldSystem[] systemOrder = [];
    readonly Dictionary<Type, object> services = new();
    readonly Dictionary<string, GameObject> templates = new(StringComparer.Ordinal);
    readonly Stopwatch frameClock = new();
    float fixedAccumulator;
    bool disposed;

    public World(string name = "world", int seed = 1)
    {
        Name = name;
        Time = new GameTime();
        Log = new Log();
        Log.SetClock(() => Time.realtimeSinceStartup);
        Random = new GameRandom(seed);
        Lifecycle = new Lifecycle(this);
        Routines = new Routines(this);
        Gizmos = new DebugLines(this);
        using (Enter()) Scenes = new SceneSystem(this);
    }

    /// <summary>The world being stepped on this thread.</summary>
    public static World Current => current ?? throw new InvalidOperationException("No world is current on this thread; step one or call World.Enter().");

    public static World? CurrentOrNull => current;

    public string Name { get; }
    public GameTime Time { get; }
    public Log Log { get; }
    public GameRandom Random { get; }
    public SceneSystem Scenes { get; }
    public DebugLines Gizmos { get; }
    public RenderSettings RenderSettings { get; } = new();
    public ScreenState Screen { get; } = new();
    internal Lifecycle Lifecycle { get; }
    internal Routines Routines { get; }

    /// <summary>Set when the game asked to quit; the loop stops after this frame.</summary>
    public bool QuitRequested => quitRequested;
    volatile bool quitRequested;
    /// <summary>Safe from any thread (the console's Ctrl+C handler calls it).</summary>
    public void RequestQuit() => quitRequested = true;

    /// <summary>Objects alive in this world, templates included.</summary>
    public int ObjectCount => objects.Count - destroyedObjects;

    /// <summary>Coroutines and invokes waiting to run, for soak checks.</summary>
    public int RoutineCount => Routines.RunningCount + Routines.PendingInvokeCount;

    public int FixedStepsLastFrame { get; private set; }

    /// <summary>Fixed steps a frame of measured length may run at most; the rest of a long frame is dropped.</summary>
    public const int MaxFixedStepsPerMeasuredFrame = 10;

    /// <summary>Raised at the very end of each frame (after the systems), e.g. to commit preferences.</summary>
    public event Action? FrameEnded;

    /// <summary>Makes this world current until the returned scope is disposed.</summary>
    public WorldScope Enter()
    {
        World? previous = current;
        current = this;
        return new WorldScope(previous);
    }

    public readonly struct WorldScope : IDisposable
    {
        readonly World? previous;
        internal WorldScope(World? previous) => this.previous = previous;
        public void Dispose() => current = previous;
    }

    internal int NextCreationIndex() => creationCounter++;

    // ---- services and systems ----

    public void AddSystem(IWorldSystem system)
    {
        systems.Add(system);
        systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        systemOrder = systems.ToArray();
    }

    public T? GetService<T>() where T : class => services.TryGetValue(typeof(T), out object? s) ? (T)s : null;

    /// <summary>This world's <typeparamref name="T"/>, made on first use.</summary>
    public T Service<T>() where T : class, new()
    {
        if (GetService<T>() is { } s) return s;
        var made = new T();
        SetService(made);
        return made;
    }

    public void SetService<T>(T? service) where T : class
    {
        if (service is null) services.Remove(typeof(T));
        else services[typeof(T)] = service;
    }

    // ---- templates ----

    /// <summary>Registers a template under its name; networked templates are found by the same name on every peer.</summary>
    public void RegisterTemplate(GameObject template)
    {
        if (!template.isTemplate) throw new ArgumentException($"'{template.name}' is not a template.", nameof(template));
        templates[template.name] = template;
    }

    public GameObject? FindTemplate(string name) => templates.GetValueOrDefault(name);

    public IReadOnlyCollection<GameObject> Templates => templates.Values;

    // ---- objects ----

    internal void RegisterObject(GameObject go) => objects.Add(go);

    internal void RefreshActivation(GameObject go) => RefreshActivation([go]);

    /// <summary>
    /// Brings the cached active state of these subtrees up to date, then runs the lifecycle of
    /// what changed. Every object's state is settled before the first Awake runs, so a search
    /// from Awake sees the whole newly active hierarchy (or scene).
    /// </summary>
    internal void RefreshActivation(IEnumerable<GameObject> roots)
    {
        var changed = new List<GameObject>();
        foreach (GameObject root in roots) Settle(root, changed);
        foreach (GameObject go in changed)
        {
            bool now = go.activeInHierarchyCache;
            foreach (Component c in go.components.ToArray())
            {
                // An earlier Awake may have deactivated or destroyed this object again.
                if (go.destroyed) break;
                if (now && go.activeInHierarchyCache) Lifecycle.Activate(c);
                else if (!now) Lifecycle.Deactivate(c);
            }
        }
    }

    static void Settle(GameObject go, List<GameObject> changed)
    {
        bool now = go.ComputeActiveInHierarchy();
        if (now == go.activeInHierarchyCache) return;
        go.activeInHierarchyCache = now;
        changed.Add(go);
        foreach (Transform child in go.transform.children) Settle(child.gameObject, changed);
    }

    internal void ScheduleDestroy(EngineObject obj, float delay)
    {
        if (delay > 0f) timedDestroys.Add((obj, Time.time + delay));
        else destroyQueue.Add(obj);
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.destroyed) return;
        switch (obj)
        {
            case GameObject go:
                DestroyObject(go, detach: true);
                break;
            case Transform t:
                Log.Error($"Destroying the transform of '{t.name}' is not allowed; destroy its object instead.");
                break;
            case Component c:
                Lifecycle.Destroyed(c);
                c.destroyed = true;
                if (c.owner is not null)
                {
                    c.owner.components.Remove(c);
                    c.owner.componentsVersion++;
                }
                if (c.owner is not null && ReferenceEquals(c.owner.rectTransformCache, c))
                {
                    c.owner.rectTransformCache = null;
                    Transform? up = c.owner.transform.parent;
                    if (up is not null) up.hierarchyVersion++;
                }
                break;
        }
    }

    void DestroyObject(GameObject go, bool detach)
    {
        // The object hears OnDisable/OnDestroy before its children, while they still exist.
        foreach (Component c in go.components.ToArray())
            if (c is Behaviour) Lifecycle.Destroyed(c);
        foreach (Transform child in go.transform.children.ToArray())
            DestroyObject(child.gameObject, detach: false);
        foreach (Component c in go.components) c.destroyed = true;
        go.destroyed = true;
        go.activeInHierarchyCache = false;
        destroyedObjects++;
        if (detach)
        {
            Transform? p = go.transform.parent;
            if (p is not null)
            {
                p.children.Remove(go.transform);
                p.hierarchyVersion++;
            }
            else go.scene?.RemoveRoot(go);
        }
        if (go.isTemplate) templates.Remove(go.name);
    }

    void ProcessDestroys()
    {
        if (timedDestroys.Count > 0)
        {
            float now = Time.time;
            for (int i = timedDestroys.Count - 1; i >= 0; i--)
            {
                if (timedDestroys[i].due > now) continue;
                destroyQueue.Add(timedDestroys[i].obj);
                timedDestroys.RemoveAt(i);
            }
        }
        if (destroyQueue.Count > 0)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (EngineObject o in batch) DestroyNow(o);
        }
        if (destroyedObjects > 64 && destroyedObjects > objects.Count / 2)
        {
            objects.RemoveAll(o => o.destroyed);
            destroyedObjects = 0;
        }
    }

    // ---- finding ----

    bool Searchable(GameObject go) => !go.destroyed && !go.isTemplate;

    internal GameObject? FindByName(string name)
    {
        if (name.Contains('/'))
        {
            string[] parts = name.Split('/', 2);
            GameObject? root = FindByName(parts[0]);
            Transform? t = root?.transform.Find(parts[1]);
            return t is not null && t.gameObject.activeInHierarchy ? t.gameObject : null;
        }
        foreach (GameObject go in objects)
            if (Searchable(go) && go.activeInHierarchy && go.name == name) return go;
        return null;
    }

    internal GameObject? FindWithTag(string tag)
    {
        foreach (GameObject go in objects)
            if (Searchable(go) && go.activeInHierarchy && go.tag == tag) return go;
        return null;
    }

    internal GameObject[] FindAllWithTag(string tag)
    {
        var r = new List<GameObject>();
        FindAllWithTag(tag, r);
        return r.ToArray();
    }

    internal void FindAllWithTag(string tag, List<GameObject> results)
    {
        results.Clear();
        foreach (GameObject go in objects)
            if (Searchable(go) && go.activeInHierarchy && go.tag == tag) results.Add(go);
    }

    static bool Counts(Component c, bool includeInactive)
        => !c.destroyed && (includeInactive || (c.gameObject.activeInHierarchy && (c is not Behaviour b || b.enabled)));

    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (GameObject go in objects)
        {
            if (!Searchable(go) || (!includeInactive && !go.activeInHierarchy)) continue;
            foreach (Component c in go.components)
                if (c is T t && Counts(c, includeInactive)) return t;
        }
        return null;
    }

    internal T[] FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var r = new List<T>();
        foreach (GameObject go in objects)
        {
            if (!Searchable(go) || (!includeInactive && !go.activeInHierarchy)) continue;
            foreach (Component c in go.components)
                if (c is T t && Counts(c, includeInactive)) r.Add(t);
        }
        return r.ToArray();
    }

    /// <summary>Every live, non-template object (for renderers and tools).</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        for (int i = 0; i < objects.Count; i++)
        {
            GameObject go = objects[i];
            if (Searchable(go)) yield return go;
        }
    }

    // ---- failures ----

    internal void Guard(Behaviour b, Action<Behaviour> step)
    {
        try
        {
            step(b);
        }
        catch (Exception e)
        {
            ReportException(b, e);
        }
    }

    /// <summary>A component threw: the error is logged with its object and the frame goes on.</summary>
    internal void ReportException(EngineObject? where, Exception e)
        => Log.Error($"Exception in {where?.GetType().Name ?? "?"} on '{where?.name}': {e}");

    // ---- the frame ----

    /// <summary>
    /// Runs one frame: clock, pending scene load, systems' frame begin (input, network receive),
    /// fixed steps (systems, then FixedUpdate), Start, Update, routines, asynchronous loads,
    /// systems' animation hook, LateUpdate, drawing, end-of-frame routines, deferred destruction, systems' frame end.
    /// </summary>
    /// <param name="measuredSeconds">Time since the last frame; ignored when the clock has a fixed frame time.</param>
    /// <param name="draw">The window's drawing (which runs the GUI pass); null headless.</param>
    public void Step(float measuredSeconds, Action? draw = null)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        using WorldScope scope = Enter();
        Slow?.Begin();
        Time.BeginFrame(measuredSeconds);
        Scenes.ProcessPendingLoad();
        foreach (IWorldSystem s in systemOrder) SafeSystem(s, static x => x.OnFrameBegin());

        Lifecycle.RunStarts();
        float fdt = Time.fixedDeltaTime;
        fixedAccumulator += Time.deltaTime;
        int steps = 0;
        // A measured frame runs at most so many steps, so a stall doesn't snowball into longer frames;
        // a fixed frame runs every step its time holds, so physics keeps pace with game time and runs repeat.
        int maxSteps = Time.fixedFrameTime is null ? MaxFixedStepsPerMeasuredFrame : int.MaxValue;
        while (fixedAccumulator >= fdt - 1e-6f && steps < maxSteps)
        {
            Time.inFixedTimeStep = true;
            Time.AdvanceFixed(fdt);
            foreach (IWorldSystem s in systemOrder) SafeFixedStep(s, fdt);
            Lifecycle.RunFixed();
            Routines.RunAfterFixed();
            Time.inFixedTimeStep = false;
            fixedAccumulator -= fdt;
            steps++;
        }
        if (steps == maxSteps) fixedAccumulator = MathF.Min(fixedAccumulator, fdt);
        FixedStepsLastFrame = steps;

        Lifecycle.RunStarts();
        Lifecycle.RunUpdate();
        Routines.RunFrame();
        Scenes.StepAsync();
        foreach (IWorldSystem s in systemOrder) SafeSystem(s, static x => x.OnBeforeLateUpdate());
        Lifecycle.RunLate();
        foreach (IWorldSystem s in systemOrder) SafeSystem(s, static x => x.OnAfterLateUpdate());
        draw?.Invoke();
        Routines.RunEndOfFrame();
        ProcessDestroys();
        // A world without a window never runs the GUI pass, which is where its list sheds the gone.
        Lifecycle.guiList.CompactIfNeeded();
        Gizmos.EndFrame();
        foreach (IWorldSystem s in systemOrder) SafeSystem(s, static x => x.OnFrameEnd());
        FrameEnded?.Invoke();
        Slow?.End(Log, Time.frameCount);
    }

    /// <summary>Steps with the wall-clock time since the previous call (the window's loop).</summary>
    public void StepRealtime(Action? draw = null)
    {
        float dt = frameClock.IsRunning ? (float)frameClock.Elapsed.TotalSeconds : 0f;
        frameClock.Restart();
        Step(dt, draw);
    }

    /// <summary>
    /// The immediate-mode GUI pass: every OnGUI runs and records into <see cref="Gui"/>. The
    /// window calls it while drawing, after the 3D view.
    /// </summary>
    public void RunGui()
    {
        using WorldScope scope = Enter();
        Gui.BeginPass();
        try
        {
            Lifecycle.RunGui();
        }
        finally
        {
            Gui.EndPass();
        }
    }

    // Not through SafeSystem: a lambda holding the step would be allocated every step.
    void SafeFixedStep(IWorldSystem s, float dt)
    {
        long started = Slow is null ? 0 : System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            s.OnFixedStep(dt);
        }
        catch (Exception e)
        {
            Log.Error($"Exception in system {s.GetType().Name}: {e}");
        }
        Slow?.Add(s.GetType().Name + " (fixed)", System.Diagnostics.Stopwatch.GetTimestamp() - started);
    }

    /// <summary>The slow-frame breakdown, when asked for.</summary>
    internal readonly SlowFrames? Slow = SlowFrames.ThresholdMs > 0f ? new SlowFrames() : null;

    void SafeSystem(IWorldSystem s, Action<IWorldSystem> hook)
    {
        long started = Slow is null ? 0 : System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            hook(s);
        }
        catch (Exception e)
        {
            Log.Error($"Exception in system {s.GetType().Name}: {e}");
        }
        Slow?.Add(s.GetType().Name, System.Diagnostics.Stopwatch.GetTimestamp() - started);
    }

    public void Dispose()
    {
        if (disposed) return;
        using (Enter())
        {
            foreach (Scene s in Scenes.LoadedScenes.ToArray())
                foreach (GameObject root in s.roots.ToArray()) DestroyNow(root);
            foreach (GameObject root in Scenes.Persistent.roots.ToArray()) DestroyNow(root);
            foreach (IWorldSystem s in systemOrder) SafeSystem(s, static x => x.OnWorldDisposed());
        }
        disposed = true;
        // Dispose commits what the last frame left pending.
        prefs?.Dispose();
        Log.Dispose();
    }
}
