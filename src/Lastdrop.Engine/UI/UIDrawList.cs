namespace Lastdrop.Engine;

/// <summary>
/// The user interface's drawing for one frame, in order: what the window paints between the 3D
/// view and the immediate-mode GUI. Reused frame to frame, so steady drawing allocates nothing.
/// </summary>
public sealed class UIDrawList
{
    UIDrawCommand[] items = new UIDrawCommand[256];
    int count;
    Rect? clip;
    readonly View view;

    public UIDrawList() => view = new View(this);

    /// <summary>The commands, for reading in order (tests, tools).</summary>
    public IReadOnlyList<UIDrawCommand> commands => view;

    /// <summary>The commands without a copy or an allocation (the painter).</summary>
    public ReadOnlySpan<UIDrawCommand> Commands => items.AsSpan(0, count);

    public int Count => count;

    /// <summary>The clip rectangle in force (top-left pixels), or null.</summary>
    public Rect? currentClip => clip;

    internal bool clipping => clip.HasValue;

    int previousCount;

    public void Clear()
    {
        previousCount = Math.Max(previousCount, count);
        count = 0;
        clip = null;
    }

    /// <summary>Drops what last frame drew beyond this frame's end, so old texts and pictures are not held.</summary>
    internal void Trim()
    {
        if (previousCount > count) Array.Clear(items, count, previousCount - count);
        previousCount = count;
    }

    /// <summary>The next free slot; the caller fills it.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    ref UIDrawCommand Next()
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        return ref items[count++];
    }

    public void Add(in UIDrawCommand c) => Next() = c;

    /// <summary>Clips what follows to <paramref name="r"/> (null: no clipping); says nothing when it is already so.</summary>
    public void SetClip(Rect? r)
    {
        if (r == clip) return;
        clip = r;
        Next() = r is Rect c ? new UIDrawCommand(UIDrawKind.Clip, c, Color.white) : new UIDrawCommand(UIDrawKind.ClipEnd, default, Color.white);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public void FillRect(Rect r, Color color, float radius = 0f)
    {
        if (color.a <= 0f || r.width <= 0f || r.height <= 0f) return;
        Next() = new UIDrawCommand(UIDrawKind.Rect, r, color, radius);
    }

    public void Border(Rect r, Color color, float thickness, float radius = 0f)
    {
        if (color.a <= 0f || thickness <= 0f) return;
        Next() = new UIDrawCommand(UIDrawKind.Border, r, color, radius, thickness);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public void Text(float x, float y, string text, int start, int length, int pixelSize, bool bold, Color color)
    {
        if (length <= 0 || color.a <= 0f) return;
        Next() = new UIDrawCommand(UIDrawKind.Text, new Rect(x, y, 0, pixelSize), color, text: text, start: start, length: length, fontSize: pixelSize, bold: bold);
    }

    sealed class View(UIDrawList owner) : IReadOnlyList<UIDrawCommand>
    {
        public UIDrawCommand this[int index] => (uint)index < (uint)owner.count ? owner.items[index] : throw new ArgumentOutOfRangeException(nameof(index));

        public int Count => owner.count;

        public IEnumerator<UIDrawCommand> GetEnumerator()
        {
            for (int i = 0; i < owner.count; i++) yield return owner.items[i];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
