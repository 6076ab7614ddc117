namespace Lastdrop.Engine;

/// <summary>
/// A scene object: a name, a tag, a layer, an active flag, a transform and an ordered
/// list of components. Created in <see cref="World.Current"/>, inside the scene being
/// built (or the active scene), or as a template when made with <see cref="CreateTemplate"/>.
/// </summary>
public sealed class GameObject : EngineObject
{
    string objName;
    internal readonly List<Component> components = new(4);
    /// <summary>Bumped whenever a component joins or leaves, so cached message routes know to rebuild.</summary>
    internal int componentsVersion;
    /// <summary>Per message name, the components that answer it (see <see cref="Messages"/>).</summary>
    internal Dictionary<string, Messages.Route>? messageRoutes;
    internal Scene? scene;
    internal bool activeSelfFlag = true;
    internal bool activeInHierarchyCache;
    internal bool isTemplate;
    internal int rootIndex = -1;
    internal readonly int creationIndex;
    /// <summary>The user-interface rectangle, if the object has one; the layout pass walks these.</summary>
    internal RectTransform? rectTransformCache;

    public string tag = "Untagged";
    int layerValue;

    public GameObject(string name = "GameObject") : this(name, World.Current, null, false) { }

    public GameObject(string name, params Type[] componentTypes) : this(name)
    {
        foreach (Type t in componentTypes) AddComponent(t);
    }

    internal GameObject(string name, World w, Scene? intoScene, bool template)
    {
        objName = name;
        ownerWorld = w;
        isTemplate = template;
        creationIndex = w.NextCreationIndex();
        transform = new Transform();
        AttachComponentRaw(transform);
        if (!template)
        {
            scene = intoScene ?? w.Scenes.SceneForNewObjects;
            scene.AddRoot(this);
        }
        w.RegisterObject(this);
        activeInHierarchyCache = ComputeActiveInHierarchy();
    }

    /// <summary>A template: inactive, in no scene, never found by searches; copied with Instantiate.</summary>
    public static GameObject CreateTemplate(string name) => new(name, World.Current, null, true);

    public override string name { get => objName; set => objName = value ?? ""; }

    public Transform transform { get; }

    public int layer
    {
        get => layerValue;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 31);
            layerValue = value;
        }
    }

    public bool activeSelf => activeSelfFlag;
    public bool activeInHierarchy => activeInHierarchyCache;
    public bool IsTemplate => isTemplate;
    public Scene? Scene => transform.root.gameObject.scene;
    public GameObject gameObject => this;

    internal bool ComputeActiveInHierarchy()
    {
        if (!activeSelfFlag || isTemplate || destroyed) return false;
        Transform? p = transform.parent;
        if (p is not null) return p.gameObject.activeInHierarchyCache;
        return scene is not null && scene.activated;
    }

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        if (activeSelfFlag == value || destroyed) return;
        activeSelfFlag = value;
        Transform? parent = transform.parent;
        if (parent is not null) parent.hierarchyVersion++;
        world.RefreshActivation(this);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponentInstance(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type.", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        AddComponentInstance(c);
        return c;
    }

    internal void AttachComponentRaw(Component c)
    {
        c.owner = this;
        c.ownerWorld = ownerWorld;
        components.Add(c);
        componentsVersion++;
        if (c is RectTransform rt && rectTransformCache is null)
        {
            rectTransformCache = rt;
            // The transform is the first component attached; a rectangle comes later, maybe under a parent.
            Transform? up = transform?.parent;
            if (up is not null) up.hierarchyVersion++;
        }
    }

    void AddComponentInstance(Component c)
    {
        if (destroyed) throw new InvalidOperationException($"'{name}' is destroyed.");
        if (c is Transform) throw new InvalidOperationException("An object has exactly one transform.");
        if (c is RectTransform && rectTransformCache is not null) throw new InvalidOperationException($"'{name}' already has a rectangle.");
        AttachComponentRaw(c);
        if (activeInHierarchyCache) world.Lifecycle.Activate(c);
    }

    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (Component c in components)
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var r = new List<T>();
        foreach (Component c in components)
            if (c is T t && !c.destroyed) r.Add(t);
        return r.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || activeInHierarchyCache)
        {
            T? own = GetComponent<T>();
            if (own is not null) return own;
        }
        foreach (Transform child in transform.children)
        {
            T? found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var r = new List<T>();
        CollectInChildren(r, includeInactive);
        return r.ToArray();
    }

    internal void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchyCache) return;
        foreach (Component c in components)
            if (c is T t && !c.destroyed) into.Add(t);
        foreach (Transform child in transform.children)
            child.gameObject.CollectInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            T? c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public IReadOnlyList<Component> AllComponents => components;

    // ---- name-addressed messages ----

    /// <summary>Calls every method named <paramref name="methodName"/> on this object's behaviours. No receiver is no error.</summary>
    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
    {
        bool got = Messages.Send(this, methodName, value);
        if (!got && options == SendMessageOptions.RequireReceiver)
            Debug.LogError($"SendMessage {methodName} has no receiver on '{name}'.");
    }

    /// <summary>Sends the message to this object and every active descendant.</summary>
    public void BroadcastMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
    {
        bool got = BroadcastInner(methodName, value);
        if (!got && options == SendMessageOptions.RequireReceiver)
            Debug.LogError($"BroadcastMessage {methodName} has no receiver on '{name}'.");
    }

    bool BroadcastInner(string methodName, object? value)
    {
        bool got = Messages.Send(this, methodName, value);
        // Copy: a receiver may reparent or destroy children.
        foreach (Transform child in transform.children.ToArray())
            if (child.gameObject.activeInHierarchyCache)
                got |= child.gameObject.BroadcastInner(methodName, value);
        return got;
    }

    /// <summary>Sends the message to this object and each of its ancestors.</summary>
    public void SendMessageUpwards(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
    {
        bool got = false;
        for (Transform? t = transform; t is not null; t = t.parent)
            got |= Messages.Send(t.gameObject, methodName, value);
        if (!got && options == SendMessageOptions.RequireReceiver)
            Debug.LogError($"SendMessageUpwards {methodName} has no receiver on '{name}'.");
    }

    // ---- finding ----

    /// <summary>The first active object with this name in the loaded scenes; a path "a/b" walks children.</summary>
    public static GameObject? Find(string name) => World.Current.FindByName(name);

    public static GameObject? FindWithTag(string tag) => World.Current.FindWithTag(tag);

    public static GameObject? FindGameObjectWithTag(string tag) => World.Current.FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => World.Current.FindAllWithTag(tag);

    /// <summary>Every active object with this tag, into <paramref name="results"/> (cleared first): no array a call.</summary>
    public static void FindGameObjectsWithTag(string tag, List<GameObject> results) => World.Current.FindAllWithTag(tag, results);
}
