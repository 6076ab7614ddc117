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
        int bits = StepMask.For(b.GetType());
        b.listBits = bits;
        if ((bits & FixedBit) != 0) fixedList.Add(b);
        if ((bits & UpdateBit) != 0) updateList.Add(b);
        if ((bits & LateBit) != 0) lateList.Add(b);
        if ((bits & GuiBit) != 0) guiList.Add(b);
        world.RenderScene.Enabled(b);
        if (!b.started && !b.queuedForStart)
        {
            b.queuedForStart = true;
            pendingStart.Add(b);
        }
        world.Guard(b, static x => x.OnEnable());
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
        }
    }

    public void RunFixed() => Run(fixedList, static b => b.FixedUpdate());
    public void RunUpdate() => Run(updateList, static b => b.Update());
    public void RunLate() => Run(lateList, static b => b.LateUpdate());
    public void RunGui() => Run(guiList, static b => b.OnGUI());

    void Run(StepList list, Action<Behaviour> step)
    {
        var items = list.items;
        int n = items.Count;
        int bit = list.bit;
        int i = 0;
        // The try sits outside the loop so a step costs one virtual call; a throwing
        // behaviour is logged and the frame goes on with the next one.
        while (i < n)
        {
            try
            {
                for (; i < n; i++)
                {
                    Behaviour b = items[i];
                    if ((b.listBits & bit) != 0 && b.started) step(b);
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
            int bitLocal = bit;
            items.RemoveAll(b =>
            {
                if ((b.listBits & bitLocal) != 0) return false;
                b.inListBits &= ~bitLocal;
                return true;
            });
        }
    }
}
