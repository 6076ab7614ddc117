namespace Lastdrop.Engine;

/// <summary>
/// Drives the lifecycle of behaviours in one world and keeps the per-step lists of those
/// that override a step, so a frame costs nothing for steps nobody uses.
/// </summary>
internal sealed class Lifecycle
{
    internal const int FixedBit = 1, UpdateBit = 2, LateBit = 4, GuiBit = 8;

    readonly World world;
    internal readonly StepList fixedList = new(FixedBit);
    internal readonly StepList updateList = new(UpdateBit);
    internal readonly StepList lateList = new(LateBit);
    internal readonly StepList guiList = new(GuiBit);
    readonly List<Behaviour> pendingStart = new();

    public Lifecycle(World world) => this.world = world;

    public int PendingStartCount => pendingStart.Count;

    /// <summary>The component's object became active (or the component was added or enabled).</summary>
    public void Activate(Component c)
    {
        if (c is not Behaviour b || b.destroyed) return;
        if (!b.awakeCalled)
        {
            b.awakeCalled = true;
            world.Guard(b, static x => x.Awake());
            if (b.destroyed || !b.gameObject.activeInHierarchy) return;
        }
        if (!b.enabled || b.enableCalled) return;
        b.enableCalled = true;
        world.RenderScene.Enabled(b);
        if (b.started) Register(b);
        else if (!b.queuedForStart)
        {
            b.queuedForStart = true;
            pendingStart.Add(b);
        }
        world.Guard(b, static x => x.OnEnable());
    }

    /// <summary>Joins the step lists; only started behaviours are in them, so a step checks one flag.</summary>
    void Register(Behaviour b)
    {
        int bits = StepMask.For(b.GetType());
        b.listBits = bits;
        if ((bits & FixedBit) != 0) fixedList.Add(b);
        if ((bits & UpdateBit) != 0) updateList.Add(b);
        if ((bits & LateBit) != 0) lateList.Add(b);
        if ((bits & GuiBit) != 0) guiList.Add(b);
    }

    public void Deactivate(Component c)
    {
        if (c is not Behaviour b || !b.enableCalled) return;
        b.enableCalled = false;
        b.listBits = 0;
        world.RenderScene.Disabled(b);
        fixedList.MarkRemoved(); updateList.MarkRemoved(); lateList.MarkRemoved(); guiList.MarkRemoved();
        world.Guard(b, static x => x.OnDisable());
    }

    public void Destroyed(Component c)
    {
        if (c is not Behaviour b) return;
        Deactivate(b);
        if (b.awakeCalled) world.Guard(b, static x => x.OnDestroy());
    }

    /// <summary>Start for every behaviour that became active since the last call and is still enabled.</summary>
    public void RunStarts()
    {
        // Starts may create objects whose own Start must wait for the next pass.
        int n = pendingStart.Count;
        if (n == 0) return;
        var batch = pendingStart.GetRange(0, n);
        pendingStart.RemoveRange(0, n);
        foreach (Behaviour b in batch)
        {
            b.queuedForStart = false;
            if (b.destroyed || b.started) continue;
            if (!b.isActiveAndEnabled)
            {
                // Start waits for the first time the behaviour is enabled; Activate queues it again.
                continue;
            }
            b.started = true;
            world.Guard(b, static x => x.Start());
            if (b.isActiveAndEnabled && b.listBits == 0) Register(b);
        }
    }

    public void RunFixed() => Run<FixedStep>(fixedList);
    public void RunUpdate() => Run<UpdateStep>(updateList);
    public void RunLate() => Run<LateStep>(lateList);
    public void RunGui() => Run<GuiStep>(guiList);

    interface IStep { void Call(Behaviour b); }
    struct FixedStep : IStep { public readonly void Call(Behaviour b) => b.FixedUpdate(); }
    struct UpdateStep : IStep { public readonly void Call(Behaviour b) => b.Update(); }
    struct LateStep : IStep { public readonly void Call(Behaviour b) => b.LateUpdate(); }
    struct GuiStep : IStep { public readonly void Call(Behaviour b) => b.OnGUI(); }

    void Run<TStep>(StepList list) where TStep : struct, IStep
    {
        if (world.Slow is { } slow)
        {
            RunTimed<TStep>(list, slow);
            return;
        }
        // Behaviours added during the pass land past the end of this span and wait for the next frame.
        ReadOnlySpan<Behaviour> items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list.items);
        int bit = list.bit;
        TStep step = default;
        int i = 0;
        // The try sits outside the loop so a step costs one virtual call; a throwing
        // behaviour is logged and the pass goes on with the next one.
        while (i < items.Length)
        {
            try
            {
                for (; i < items.Length; i++)
                {
                    Behaviour b = items[i];
                    if ((b.listBits & bit) != 0) step.Call(b);
                }
            }
            catch (Exception e)
            {
                world.ReportException(items[i], e);
                i++;
            }
        }
        list.CompactIfNeeded();
    }

    // The same pass, each call timed by its behaviour's type (slow-frame hunting only).
    void RunTimed<TStep>(StepList list, SlowFrames slow) where TStep : struct, IStep
    {
        Behaviour[] items = list.items.ToArray();
        TStep step = default;
        foreach (Behaviour b in items)
        {
            if ((b.listBits & list.bit) == 0) continue;
            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            try { step.Call(b); }
            catch (Exception e) { world.ReportException(b, e); }
            slow.Add(b.GetType().Name, System.Diagnostics.Stopwatch.GetTimestamp() - started);
        }
        list.CompactIfNeeded();
    }

    internal sealed class StepList
    {
        public readonly List<Behaviour> items = new();
        public readonly int bit;
        bool removed;

        public StepList(int bit) => this.bit = bit;

        public void Add(Behaviour b)
        {
            if ((b.inListBits & bit) != 0) return;
            b.inListBits |= bit;
            items.Add(b);
        }

        public void MarkRemoved() => removed = true;

        public void CompactIfNeeded()
        {
            if (!removed) return;
            removed = false;
            // A loop, not RemoveAll with a lambda: the lambda's captured state would be allocated on
            // every call, compacting or not.
            int kept = 0;
            for (int i = 0; i < items.Count; i++)
            {
                Behaviour b = items[i];
                if ((b.listBits & bit) != 0) items[kept++] = b;
                else b.inListBits &= ~bit;
            }
            items.RemoveRange(kept, items.Count - kept);
        }
    }
}
