namespace Lastdrop.Engine;

/// <summary>
/// One world's immediate-mode GUI: the draw commands its last GUI pass recorded, the pointer
/// its buttons read, and the state <see cref="GUI"/> works on. The window runs the pass with
/// <see cref="World.RunGui"/> and draws <see cref="commands"/> in order; headless, the pass
/// still records and nothing draws.
/// </summary>
public sealed class GuiFrame
{
    readonly List<GuiCommand> list = new();
    GUISkin skinValue = new();
    bool pointerWasDown;
    Vector2 pressPosition;

    /// <summary>Set by the window; null (headless) means no button is ever pressed.</summary>
    public IGuiPointer? pointer { get; set; }

    public IReadOnlyList<GuiCommand> commands => list;

    /// <summary>True while a GUI pass runs; GUI calls outside one are refused.</summary>
    public bool inPass { get; private set; }

    public GUISkin skin
    {
        get => skinValue;
        set => skinValue = value ?? new GUISkin();
    }

    /// <summary>Tints everything: backgrounds, text and textures.</summary>
    public Color color = Color.white;
    /// <summary>Tints backgrounds only.</summary>
    public Color backgroundColor = Color.white;
    /// <summary>Tints text only.</summary>
    public Color contentColor = Color.white;

    /// <summary>Pointer state sampled at the start of the pass.</summary>
    internal Vector2 pointerPosition { get; private set; }
    internal bool pointerDown { get; private set; }
    /// <summary>The pointer went up since the last pass.</summary>
    internal bool releasedThisPass { get; private set; }
    internal bool hasPointer => pointer is not null;

    internal void BeginPass()
    {
        if (inPass) throw new InvalidOperationException("A GUI pass is already running.");
        list.Clear();
        color = backgroundColor = contentColor = Color.white;
        bool down = false;
        Vector2 at = new(float.NaN, float.NaN);
        if (pointer is { } p)
        {
            down = p.pressed;
            at = p.position;
        }
        if (down && !pointerWasDown) pressPosition = at;
        releasedThisPass = pointerWasDown && !down;
        pointerWasDown = down;
        pointerDown = down;
        pointerPosition = at;
        inPass = true;
    }

    internal void EndPass() => inPass = false;

    /// <summary>Where the current (or last) press began.</summary>
    internal Vector2 pressStart => pressPosition;

    internal void Add(in GuiCommand c)
    {
        if (!inPass) throw new InvalidOperationException("GUI functions can only be called from OnGUI.");
        list.Add(c);
    }
}
