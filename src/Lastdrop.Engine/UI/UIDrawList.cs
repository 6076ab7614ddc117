namespace Lastdrop.Engine;

/// <summary>
/// The user interface's drawing for one frame, in order: what the window paints between the 3D
/// view and the immediate-mode GUI. Reused frame to frame, so steady drawing allocates nothing.
/// </summary>
public sealed class UIDrawList
{
    readonly List<UIDrawCommand> list = new(256);
    Rect? clip;

    public IReadOnlyList<UIDrawCommand> commands => list;

    public int Count => list.Count;

    /// <summary>The clip rectangle in force (top-left pixels), or null.</summary>
    public Rect? currentClip => clip;

    public void Clear()
    {
        list.Clear();
        clip = null;
    }

    public void Add(in UIDrawCommand c) => list.Add(c);

    /// <summary>Clips what follows to <paramref name="r"/> (null: no clipping); says nothing when it is already so.</summary>
    public void SetClip(Rect? r)
    {
        if (r == clip) return;
        clip = r;
        list.Add(r is Rect c ? new UIDrawCommand(UIDrawKind.Clip, c, Color.white) : new UIDrawCommand(UIDrawKind.ClipEnd, default, Color.white));
    }

    public void FillRect(Rect r, Color color, float radius = 0f)
    {
        if (color.a <= 0f || r.width <= 0f || r.height <= 0f) return;
        list.Add(new UIDrawCommand(UIDrawKind.Rect, r, color, radius));
    }

    public void Border(Rect r, Color color, float thickness, float radius = 0f)
    {
        if (color.a <= 0f || thickness <= 0f) return;
        list.Add(new UIDrawCommand(UIDrawKind.Border, r, color, radius, thickness));
    }

    public void Text(float x, float y, string text, int start, int length, int pixelSize, bool bold, Color color)
    {
        if (length <= 0 || color.a <= 0f) return;
        list.Add(new UIDrawCommand(UIDrawKind.Text, new Rect(x, y, 0, pixelSize), color, text: text, start: start, length: length, fontSize: pixelSize, bold: bold));
    }
}
