namespace Lastdrop.Engine;

/// <summary>
/// Poses a bone hierarchy from named parameters. Game code sets floats, integers, bools and
/// triggers; every frame, after Update, each layer of the <see cref="runtimeAnimatorController"/>
/// picks a pose from them, cross-fades when the pick changes, and the blended result is written
/// to the bound bones as rotations relative to their rest pose (plus an offset of the root
/// bone). Poses may send animation events, name-addressed messages to this object, at phases of
/// their cycle. Parameters and bones are copied by Instantiate, the bones re-pointed into the copy.
/// </summary>
public sealed class Animator : Behaviour
{
    [Serializable]
    sealed class Slot
    {
        public string name = "";
        public AnimatorControllerParameterType type;
        public float defaultFloat;
        public int defaultInt;
        public bool defaultBool;
        public float floatValue;
        public int intValue;
        public bool boolValue;
        public int triggerFrame;
    }

    [SerializeField] AnimatorController? controller;
    [SerializeField] List<Slot> slots = new();
    [SerializeField] float[] layerWeights = [];
    [SerializeField] Transform?[] boneSlots = [];
    [SerializeField] Quaternion[] restRotations = [];
    [SerializeField] Vector3[] restPositions = [];
    [SerializeField] bool human;

    /// <summary>Multiplies the clocks of all poses and fades; 0 holds the pose.</summary>
    public float speed = 1f;

    /// <summary>When false, poses send no animation events.</summary>
    public bool fireEvents = true;

    // Runtime only: rebuilt on the copy's first use.
    Dictionary<string, int>? index;
    HashSet<string>? warned;
    AnimatorController? stateController;
    AnimatorLayerState[] states = [];
    PoseBuffer? result, layerPose, sample;

    static readonly object[] boxedLayers = Enumerable.Range(0, 16).Select(i => (object)i).ToArray();
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> ikReceiverTypes = new();
    int ikCheckedComponents = -1;
    bool hasIkReceiver;

    // ---- controller and rig ----

    /// <summary>The layers and parameters this animator runs; parameters it lacks are added at their defaults.</summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => controller;
        set
        {
            controller = value;
            if (value is null) return;
            foreach (AnimatorControllerParameter p in value.parameters)
                if (FindSlot(p.name) < 0) AddSlot(p);
            var weights = new float[value.layers.Count];
            for (int i = 0; i < weights.Length; i++) weights[i] = value.layers[i].defaultWeight;
            layerWeights = weights;
        }
    }

    /// <summary>
    /// Binds the bones this animator moves, slot by slot, and takes their current local
    /// rotations and positions as the rest pose. A humanoid binds one slot per
    /// <see cref="HumanBodyBones"/>. Every bone must lie under this object.
    /// </summary>
    public void BindBones(IReadOnlyList<Transform?> bones, bool humanoid)
    {
        ArgumentNullException.ThrowIfNull(bones);
        if (humanoid && bones.Count != (int)HumanBodyBones.LastBone)
            throw new ArgumentException($"A humanoid binds {(int)HumanBodyBones.LastBone} bones, not {bones.Count}.", nameof(bones));
        for (int i = 0; i < bones.Count; i++)
        {
            Transform? b = bones[i];
            if (b is not null && !b.IsChildOf(transform))
                throw new ArgumentException($"Bone {i} ('{b.name}') is not under '{name}'.", nameof(bones));
        }
        boneSlots = bones.ToArray();
        restRotations = new Quaternion[bones.Count];
        restPositions = new Vector3[bones.Count];
        for (int i = 0; i < bones.Count; i++)
        {
            restRotations[i] = bones[i]?.localRotation ?? Quaternion.Identity;
            restPositions[i] = bones[i]?.localPosition ?? Vector3.Zero;
        }
        human = humanoid;
        result = layerPose = sample = null;
    }

    public bool isHuman => human;

    public int boneCount => boneSlots.Length;

    /// <summary>The bone in slot <paramref name="slot"/>, or null when unbound or destroyed.</summary>
    public Transform? GetBone(int slot)
    {
        if ((uint)slot >= (uint)boneSlots.Length) return null;
        Transform? t = boneSlots[slot];
        return t is null || t.IsDestroyed ? null : t;
    }

    /// <summary>A humanoid's bone; null on a rig that is not humanoid or lacks the bone.</summary>
    public Transform? GetBoneTransform(HumanBodyBones bone)
    {
        if (bone < 0 || bone >= HumanBodyBones.LastBone) throw new ArgumentOutOfRangeException(nameof(bone), bone, "Not a bone.");
        return human ? GetBone((int)bone) : null;
    }

    public Quaternion GetRestRotation(int slot) => (uint)slot < (uint)restRotations.Length ? restRotations[slot] : Quaternion.Identity;

    public Vector3 GetRestPosition(int slot) => (uint)slot < (uint)restPositions.Length ? restPositions[slot] : Vector3.Zero;

    /// <summary>Sets a humanoid bone's local rotation outright; meant for "OnAnimatorIK", after the poses are written.</summary>
    public void SetBoneLocalRotation(HumanBodyBones bone, Quaternion localRotation)
    {
        Transform? t = GetBoneTransform(bone);
        if (t is not null) t.localRotation = localRotation;
    }

    // ---- parameters ----

    public int parameterCount => slots.Count;

    /// <summary>The name, kind and starting value of parameter <paramref name="i"/>.</summary>
    public AnimatorControllerParameter GetParameter(int i)
    {
        Slot s = slots[i];
        return new AnimatorControllerParameter { name = s.name, type = s.type, defaultFloat = s.defaultFloat, defaultInt = s.defaultInt, defaultBool = s.defaultBool };
    }

    public bool HasParameter(string parameterName) => FindSlot(parameterName) >= 0;

    /// <summary>Adds a parameter of this animator alone (one its controller does not declare).</summary>
    public void AddParameter(string parameterName, AnimatorControllerParameterType type, float defaultFloat = 0f, int defaultInt = 0, bool defaultBool = false)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(parameterName);
        if (FindSlot(parameterName) >= 0) throw new ArgumentException($"The animator of '{name}' already has a parameter '{parameterName}'.", nameof(parameterName));
        AddSlot(new AnimatorControllerParameter { name = parameterName, type = type, defaultFloat = defaultFloat, defaultInt = defaultInt, defaultBool = defaultBool });
    }

    public void SetFloat(string parameterName, float value)
    {
        if (Lookup(parameterName, AnimatorControllerParameterType.Float) is Slot s) s.floatValue = float.IsFinite(value) ? value : 0f;
    }

    public float GetFloat(string parameterName) => Lookup(parameterName, AnimatorControllerParameterType.Float)?.floatValue ?? 0f;

    public void SetInteger(string parameterName, int value)
    {
        if (Lookup(parameterName, AnimatorControllerParameterType.Int) is Slot s) s.intValue = value;
    }

    public int GetInteger(string parameterName) => Lookup(parameterName, AnimatorControllerParameterType.Int)?.intValue ?? 0;

    public void SetBool(string parameterName, bool value)
    {
        if (Lookup(parameterName, AnimatorControllerParameterType.Bool) is Slot s) s.boolValue = value;
    }

    /// <summary>A bool's value, or whether a trigger is set.</summary>
    public bool GetBool(string parameterName)
    {
        int i = FindSlot(parameterName);
        if (i >= 0 && slots[i].type == AnimatorControllerParameterType.Trigger) return slots[i].boolValue;
        return Lookup(parameterName, AnimatorControllerParameterType.Bool)?.boolValue ?? false;
    }

    /// <summary>Sets a trigger; it stays set until a pose consumes it or the end of the next frame.</summary>
    public void SetTrigger(string parameterName)
    {
        if (Lookup(parameterName, AnimatorControllerParameterType.Trigger) is not Slot s) return;
        s.boolValue = true;
        s.triggerFrame = ownerWorld?.Time.frameCount ?? 0;
    }

    public void ResetTrigger(string parameterName)
    {
        if (Lookup(parameterName, AnimatorControllerParameterType.Trigger) is Slot s) s.boolValue = false;
    }

    /// <summary>For pose selectors: true once per SetTrigger, which this resets.</summary>
    public bool ConsumeTrigger(string parameterName)
    {
        if (Lookup(parameterName, AnimatorControllerParameterType.Trigger) is not Slot s || !s.boolValue) return false;
        s.boolValue = false;
        return true;
    }

    int FindSlot(string parameterName)
    {
        if (index is null || index.Count != slots.Count)
        {
            index = new Dictionary<string, int>(slots.Count, StringComparer.Ordinal);
            for (int i = 0; i < slots.Count; i++) index[slots[i].name] = i;
        }
        return index.TryGetValue(parameterName, out int at) ? at : -1;
    }

    void AddSlot(AnimatorControllerParameter p)
    {
        slots.Add(new Slot
        {
            name = p.name,
            type = p.type,
            defaultFloat = p.defaultFloat,
            defaultInt = p.defaultInt,
            defaultBool = p.defaultBool,
            floatValue = p.defaultFloat,
            intValue = p.defaultInt,
            boolValue = p.type != AnimatorControllerParameterType.Trigger && p.defaultBool,
        });
        index = null;
    }

    Slot? Lookup(string parameterName, AnimatorControllerParameterType type)
    {
        int i = FindSlot(parameterName);
        if (i < 0)
        {
            WarnOnce(parameterName, $"The animator of '{name}' has no parameter '{parameterName}'.");
            return null;
        }
        Slot s = slots[i];
        if (s.type != type)
        {
            WarnOnce(parameterName, $"Parameter '{parameterName}' of the animator of '{name}' is a {s.type}, not a {type}.");
            return null;
        }
        return s;
    }

    // A wrong name in a per-frame call would otherwise fill the log.
    void WarnOnce(string parameterName, string message)
    {
        warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (warned.Add(parameterName)) Debug.LogWarning(message);
    }

    // ---- layers ----

    public int layerCount => controller?.layers.Count ?? 0;

    public int GetLayerIndex(string layerName)
    {
        if (controller is null) return -1;
        for (int i = 0; i < controller.layers.Count; i++)
            if (controller.layers[i].name == layerName) return i;
        return -1;
    }

    public float GetLayerWeight(int layer)
    {
        CheckLayer(layer);
        return layer < layerWeights.Length ? layerWeights[layer] : controller!.layers[layer].defaultWeight;
    }

    /// <summary>Scales how much a layer shows over the ones below (the base layer always counts fully).</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        CheckLayer(layer);
        if (layerWeights.Length != controller!.layers.Count)
        {
            var w = new float[controller.layers.Count];
            for (int i = 0; i < w.Length; i++) w[i] = i < layerWeights.Length ? layerWeights[i] : controller.layers[i].defaultWeight;
            layerWeights = w;
        }
        layerWeights[layer] = float.IsFinite(weight) ? Mathf.Clamp01(weight) : 0f;
    }

    /// <summary>The runtime state of a layer: its current pose, clock and fade.</summary>
    public AnimatorLayerState GetLayerState(int layer)
    {
        CheckLayer(layer);
        EnsureRuntime();
        return states[layer];
    }

    public void Play(IPose? pose, int layer = 0) => GetLayerState(layer).Play(pose);

    public void CrossFade(IPose? pose, float duration, int layer = 0) => GetLayerState(layer).CrossFade(pose, duration);

    void CheckLayer(int layer)
    {
        if (controller is null) throw new InvalidOperationException($"The animator of '{name}' has no controller.");
        if ((uint)layer >= (uint)controller.layers.Count)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"Controller '{controller.name}' has {controller.layers.Count} layers.");
    }

    void EnsureRuntime()
    {
        if (!ReferenceEquals(stateController, controller))
        {
            stateController = controller;
            var list = controller?.layers ?? [];
            states = new AnimatorLayerState[list.Count];
            for (int i = 0; i < states.Length; i++) states[i] = new AnimatorLayerState(list[i], i);
        }
        if (result is null || result.boneCount != boneSlots.Length)
        {
            result = new PoseBuffer(boneSlots.Length);
            layerPose = new PoseBuffer(boneSlots.Length);
            sample = new PoseBuffer(boneSlots.Length);
        }
    }

    // ---- the frame ----

    protected internal override void OnEnable() => world.Animation.Add(this);

    protected internal override void OnDisable() => world.Animation.Remove(this);

    /// <summary>
    /// Evaluates the animator by <paramref name="deltaTime"/> seconds now: chooses and fades
    /// poses, advances their clocks, sends their events, writes the bones, runs the IK pass.
    /// The world does this every frame for enabled animators.
    /// </summary>
    public void Update(float deltaTime)
    {
        if (destroyed || controller is null) return;
        EnsureRuntime();
        float dt = (float.IsFinite(deltaTime) ? MathF.Max(0f, deltaTime) : 0f) * (float.IsFinite(speed) ? speed : 0f);
        IReadOnlyList<AnimatorLayer> layers = controller.layers;
        PoseBuffer res = result!, lp = layerPose!, one = sample!;
        res.Reset();
        for (int li = 0; li < layers.Count; li++)
        {
            AnimatorLayer layer = layers[li];
            AnimatorLayerState state = states[li];
            if (layer.selector is not null)
            {
                IPose? wanted = layer.selector(this, state);
                if (!state.started || !ReferenceEquals(wanted, state.currentPose)) state.CrossFade(wanted, state.started ? layer.crossFade : 0f);
            }
            if (!state.started) continue;
            state.AdvanceFade(dt);
            float layerWeight = li == 0 ? 1f : (li < layerWeights.Length ? layerWeights[li] : layer.defaultWeight);
            for (int e = 0; e < state.entries.Count; e++)
            {
                AnimatorLayerState.Entry entry = state.entries[e];
                bool isCurrent = e == state.entries.Count - 1;
                float before = entry.time;
                bool fresh = entry.fresh;
                entry.fresh = false;
                if (entry.pose is null) continue;
                entry.time += dt * entry.pose.GetRate(this);
                if (!entry.pose.loop) entry.time = Math.Clamp(entry.time, 0f, entry.pose.length);
                if (isCurrent && fireEvents && layerWeight > 0f)
                {
                    FireEvents(entry.pose, before, entry.time, fresh);
                    if (destroyed || !ReferenceEquals(stateController, controller)) return;
                }
            }
            lp.Reset();
            float covered = 0f;
            foreach (AnimatorLayerState.Entry entry in state.entries)
            {
                if (entry.pose is null || entry.weight <= 0f) continue;
                one.Reset();
                entry.pose.Sample(new PoseContext(this, entry.time, entry.pose.length, entry.pose.loop, li), one);
                covered += entry.weight;
                lp.BlendToward(one, entry.weight / covered, layer);
            }
            res.BlendToward(lp, layerWeight * covered, layer);
        }
        Apply(res);
        if (HasIkReceiver())
        {
            for (int li = 0; li < layers.Count && !destroyed; li++)
                if (layers[li].ikPass) Messages.Send(gameObject, "OnAnimatorIK", li < boxedLayers.Length ? boxedLayers[li] : li);
        }
        ExpireTriggers();
    }

    // Most bodies have nobody listening for the IK pass; skip the message (and its snapshot) for them.
    bool HasIkReceiver()
    {
        IReadOnlyList<Component> components = gameObject.AllComponents;
        if (components.Count == ikCheckedComponents) return hasIkReceiver;
        ikCheckedComponents = components.Count;
        hasIkReceiver = false;
        foreach (Component c in components)
            hasIkReceiver |= ikReceiverTypes.GetOrAdd(c.GetType(), static t =>
            {
                const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public
                    | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;
                for (Type? k = t; k is not null && k != typeof(object); k = k.BaseType)
                    if (k.GetMethods(flags).Any(m => m.Name == "OnAnimatorIK")) return true;
                return false;
            });
        return hasIkReceiver;
    }

    void Apply(PoseBuffer pose)
    {
        for (int i = 0; i < boneSlots.Length; i++)
        {
            Transform? t = boneSlots[i];
            if (t is null || t.IsDestroyed) continue;
            t.localRotation = restRotations[i] * pose.GetRotation(i);
            if (i == 0) t.localPosition = restPositions[0] + pose.rootOffset;
        }
    }

    void FireEvents(IPose pose, float from, float to, bool includeStart)
    {
        IReadOnlyList<AnimationEvent> events = pose.events;
        if (events.Count == 0) return;
        float length = pose.length;
        // By index: the interface's enumerator would be boxed on every frame.
        for (int e = 0; e < events.Count; e++)
        {
            AnimationEvent ev = events[e];
            int count;
            if (pose.loop)
            {
                // Passes of the event's phase between the two clock readings, either direction.
                double a = from / length - ev.phase, b = to / length - ev.phase;
                count = (int)Math.Abs(Math.Floor(b) - Math.Floor(a));
                if (includeStart && a == Math.Floor(a)) count++;
            }
            else
            {
                float at = ev.phase * length;
                bool passed = from < to ? from < at && at <= to : to <= at && at < from;
                count = passed || (includeStart && at == from) ? 1 : 0;
            }
            // A stalled frame should not machine-gun a step sound.
            count = Math.Min(count, 4);
            for (int k = 0; k < count; k++)
            {
                Messages.Send(gameObject, ev.functionName, ev.parameter);
                if (destroyed) return;
            }
        }
    }

    void ExpireTriggers()
    {
        int frame = ownerWorld?.Time.frameCount ?? 0;
        foreach (Slot s in slots)
            if (s.type == AnimatorControllerParameterType.Trigger && s.boolValue && s.triggerFrame < frame) s.boolValue = false;
    }
}
