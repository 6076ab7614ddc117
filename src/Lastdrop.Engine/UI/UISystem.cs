namespace Lastdrop.Engine;

/// <summary>
/// The retained user interface of one world. Each frame it lays out every enabled
/// <see cref="Canvas"/>'s tree of rectangles (anchors, pivots, layout groups, scales) into one
/// flat list in drawing order, routes the pointer and keyboard through <see cref="events"/>, and
/// builds <see cref="drawList"/>, which the window paints between the 3D view and the
/// immediate-mode GUI. Headless, the same passes run without painting, so scripts and tests
/// click through menus exactly as a player would.
/// </summary>
/// <remarks>
/// The events of a frame use the layout the player saw, the one drawn at the end of the last
/// frame; without a window the layout is made at frame begin instead.
/// </remarks>
public sealed class UISystem : IWorldSystem
{
    internal struct Node
    {
        public RectTransform rt;
        public Graphic? graphic;
        /// <summary>Screen pixels, origin bottom-left.</summary>
        public Rect screen;
        public Rect clip;
        public bool clipped;
        public float alpha;
        public bool blocks;
        public float scale;
    }

    readonly World world;
    readonly List<Canvas> canvases = new();
    readonly List<Canvas> sorted = new();
    bool canvasesChanged;
    int registrations;
    Node[] nodes = new Node[128];
    int nodeCount;
    int pass;
    int drawnFrame = -1;
    FocusScope? topScope;
    ITextMeasurer textMeasurer = ApproximateTextMeasurer.Instance;
    IClipboard clip = new MemoryClipboard();

    internal UISystem(World world)
    {
        this.world = world;
        events = new EventSystem(world, this);
        world.AddSystem(this);
    }

    /// <summary>Right after input, before the game's updates.</summary>
    public int Order => -900;

    public EventSystem events { get; }

    public UIDrawList drawList { get; } = new();

    /// <summary>Text widths for layout; the window sets the real font's.</summary>
    public ITextMeasurer measurer
    {
        get => textMeasurer;
        set => textMeasurer = value ?? ApproximateTextMeasurer.Instance;
    }

    public IClipboard clipboard
    {
        get => clip;
        set => clip = value ?? new MemoryClipboard();
    }

    /// <summary>Elements in the last layout (drawn or not).</summary>
    public int elementCount => nodeCount;

    internal ReadOnlySpan<Node> Nodes => nodes.AsSpan(0, nodeCount);

    /// <summary>The last focus scope in drawing order (the topmost shown), as of the last layout.</summary>
    internal FocusScope? TopScope => topScope is { destroyed: false } s && s.isActiveAndEnabled ? s : null;

    internal void AddCanvas(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.registrationOrder = registrations++;
        canvases.Add(c);
        canvasesChanged = true;
    }

    internal void RemoveCanvas(Canvas c)
    {
        if (canvases.Remove(c)) canvasesChanged = true;
    }

    void IWorldSystem.OnFrameBegin()
    {
        // Headless (or a frame that drew nothing): lay out now so the events see this frame.
        if (drawnFrame != world.Time.frameCount - 1) Layout();
        events.Process();
    }

    // ---- layout ----

    /// <summary>Lays out every canvas into the flat list, in drawing order.</summary>
    public void Layout()
    {
        pass++;
        nodeCount = 0;
        topScope = null;
        if (canvasesChanged)
        {
            sorted.Clear();
            sorted.AddRange(canvases);
            sorted.Sort(static (a, b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.registrationOrder.CompareTo(b.registrationOrder));
            canvasesChanged = false;
        }
        else
        {
            // Sorting orders may change at run time; an insertion pass keeps it cheap when they do not.
            for (int i = 1; i < sorted.Count; i++)
            {
                Canvas c = sorted[i];
                int j = i - 1;
                while (j >= 0 && (sorted[j].sortingOrder > c.sortingOrder || (sorted[j].sortingOrder == c.sortingOrder && sorted[j].registrationOrder > c.registrationOrder)))
                {
                    sorted[j + 1] = sorted[j];
                    j--;
                }
                sorted[j + 1] = c;
            }
        }
        for (int i = 0; i < sorted.Count; i++)
        {
            Canvas c = sorted[i];
            if (c.destroyed || !c.isActiveAndEnabled || !c.isRootCanvas) continue;
            RectTransform rt = c.rectTransform;
            float s = c.scaleFactor;
            rt.layoutRect = c.CanvasArea(s);
            rt.msx = rt.msy = s;
            rt.mtx = rt.mty = 0f;
            Visit(rt, null, default, false, 1f, true, true);
        }
    }

    void Visit(RectTransform rt, RectTransform? parent, Rect clipRect, bool clipped, float alpha, bool blocks, bool interactable)
    {
        bool arranged = false;
        if (parent is not null)
        {
            rt.layoutRect = rt.Place(parent.layoutRect);
            if (rt.layoutGroup is { } lg && lg.isActiveAndEnabled && lg.fitContent)
            {
                // The content decides the group's length; place again with that size.
                float needed = lg.Arrange(rt.layoutRect);
                Vector2 sd = rt.sizeDelta;
                if (lg.isVertical) sd.Y = needed - parent.layoutRect.height * (rt.anchorMax.Y - rt.anchorMin.Y);
                else sd.X = needed - parent.layoutRect.width * (rt.anchorMax.X - rt.anchorMin.X);
                rt.sizeDelta = sd;
                rt.layoutRect = rt.Place(parent.layoutRect);
                lg.Arrange(rt.layoutRect);
                arranged = true;
            }
            rt.SetMapping(parent.msx, parent.msy, parent.mtx, parent.mty);
        }
        if (!arranged && rt.layoutGroup is { } group && group.isActiveAndEnabled) group.Arrange(rt.layoutRect);
        if (rt.group is { } g && g.isActiveAndEnabled)
        {
            alpha *= g.alpha;
            blocks &= g.blocksRaycasts;
            interactable &= g.interactable;
        }
        if (rt.selectable is { } sel)
        {
            sel.groupsAllowInteraction = interactable;
            // Fields set after the control woke (content code fills them in) take effect here.
            sel.OnLayout();
        }
        rt.layoutPass = pass;
        Rect screen = rt.Map(rt.layoutRect);
        if (nodeCount == nodes.Length) Array.Resize(ref nodes, nodes.Length * 2);
        ref Node node = ref nodes[nodeCount++];
        node.rt = rt;
        node.graphic = rt.graphic;
        node.screen = screen;
        node.clip = clipRect;
        node.clipped = clipped;
        node.alpha = alpha;
        node.blocks = blocks;
        node.scale = MathF.Abs(rt.msy);
        if (rt.focusScope is { } scope && scope.isActiveAndEnabled) topScope = scope;
        if (rt.mask is { } m && m.isActiveAndEnabled)
        {
            clipRect = clipped ? Intersect(clipRect, screen) : screen;
            clipped = true;
        }
        Transform tf = rt.tf ??= rt.owner!.transform;
        if (rt.childRectVersion != tf.hierarchyVersion) CollectChildren(rt, tf);
        RectTransform[] kids = rt.childRects;
        for (int i = 0; i < rt.childRectCount; i++)
        {
            RectTransform crt = kids[i];
            // A cached child destroyed since (its parent going with it) is skipped.
            if (crt.destroyed) continue;
            Visit(crt, rt, clipRect, clipped, alpha, blocks, interactable);
        }
    }

    /// <summary>The shown children that have rectangles, in order; kept until the hierarchy changes.</summary>
    static void CollectChildren(RectTransform rt, Transform tf)
    {
        List<Transform> children = tf.children;
        if (rt.childRects.Length < children.Count) rt.childRects = new RectTransform[children.Count];
        int n = 0;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject? child = children[i].owner;
            if (child is null || !child.activeSelfFlag || child.destroyed) continue;
            RectTransform? crt = child.rectTransformCache;
            if (crt is null) continue;
            rt.childRects[n++] = crt;
        }
        Array.Clear(rt.childRects, n, rt.childRects.Length - n);
        rt.childRectCount = n;
        rt.childRectVersion = tf.hierarchyVersion;
    }

    internal static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    static bool Overlaps(Rect a, Rect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    static bool Alive(RectTransform rt) => !rt.destroyed && rt.gameObject.activeInHierarchy;

    // ---- hit testing ----

    /// <summary>The topmost element a graphic of which is hit at <paramref name="screen"/> (pixels, bottom-left origin), or null.</summary>
    public GameObject? Raycast(Vector2 screen)
    {
        for (int i = nodeCount - 1; i >= 0; i--)
        {
            ref Node n = ref nodes[i];
            // The node's own data first: most elements are not under the pointer.
            if (!n.blocks || n.graphic is null || !n.screen.Contains(screen) || (n.clipped && !n.clip.Contains(screen))) continue;
            Graphic g = n.graphic;
            if (!g.raycastTarget || !g.isActiveAndEnabled) continue;
            if (!Alive(n.rt) || !g.IsRaycastLocationValid(screen)) continue;
            return n.rt.gameObject;
        }
        return null;
    }

    // ---- drawing ----

    /// <summary>Lays out and fills <see cref="drawList"/> for this frame (the window calls it before painting).</summary>
    public void BuildDrawList()
    {
        using World.WorldScope scope = world.Enter();
        Layout();
        drawnFrame = world.Time.frameCount;
        UIDrawList list = drawList;
        list.Clear();
        float h = MathF.Max(1f, world.Screen.height);
        int at = 0;
        // The try sits outside the loop so a graphic costs no handler set-up; one that throws is
        // logged and the pass goes on with the next.
        while (at < nodeCount)
        {
            try
            {
                for (; at < nodeCount; at++) Populate(list, ref nodes[at], h);
            }
            catch (Exception e)
            {
                world.ReportException(nodes[at].graphic, e);
                at++;
            }
        }
        list.SetClip(null);
        list.Trim();
    }

    static void Populate(UIDrawList list, ref Node n, float h)
    {
        Graphic? g = n.graphic;
        if (g is null || n.alpha <= 0.001f || !g.isActiveAndEnabled) return;
        if (n.clipped)
        {
            if (!Overlaps(n.screen, n.clip)) return;
            list.SetClip(TopLeft(n.clip, h));
        }
        else if (list.clipping)
        {
            list.SetClip(null);
        }
        var ctx = new UIPaintContext(TopLeft(n.screen, h), n.alpha, n.scale, n.rt.drawRotation, n.rt, h);
        g.OnPopulate(list, ctx);
    }

    internal static Rect TopLeft(Rect r, float screenHeight) => new(r.x, screenHeight - r.y - r.height, r.width, r.height);
}
