namespace Lastdrop.Engine;

/// <summary>
/// Immediate-mode GUI for simple overlays, called from <c>OnGUI</c>. Rectangles are in screen
/// pixels from the top left. Each call records draw commands for the current world's window.
/// </summary>
public static class GUI
{
    static GuiFrame F => World.Current.Gui;

    public static GUISkin skin
    {
        get => F.skin;
        set => F.skin = value;
    }

    /// <summary>Tints everything drawn after it in this pass.</summary>
    public static Color color { get => F.color; set => F.color = value; }
    public static Color backgroundColor { get => F.backgroundColor; set => F.backgroundColor = value; }
    public static Color contentColor { get => F.contentColor; set => F.contentColor = value; }

    public static void Label(Rect position, string? text) => Label(position, text, F.skin.label);

    public static void Label(Rect position, string? text, GUIStyle style)
    {
        GuiFrame f = F;
        Draw(f, position, text, style, style.normal);
    }

    public static void Box(Rect position, string? text) => Box(position, text, F.skin.box);

    public static void Box(Rect position, string? text, GUIStyle style)
    {
        GuiFrame f = F;
        Draw(f, position, text, style, style.normal);
    }

    /// <summary>True in the pass after the pointer was pressed and then released inside the button.</summary>
    public static bool Button(Rect position, string? text) => Button(position, text, F.skin.button);

    public static bool Button(Rect position, string? text, GUIStyle style)
    {
        GuiFrame f = F;
        bool pressedHere = f.hasPointer && position.Contains(f.pressStart);
        bool over = f.hasPointer && position.Contains(f.pointerPosition);
        GUIStyleState state = f.pointerDown && pressedHere && over ? style.active : over ? style.hover : style.normal;
        Draw(f, position, text, style, state);
        return f.releasedThisPass && pressedHere && over;
    }

    /// <summary>Draws <paramref name="image"/> stretched over <paramref name="position"/>, tinted by <see cref="color"/>.</summary>
    public static void DrawTexture(Rect position, Texture2D? image)
    {
        GuiFrame f = F;
        if (image is null)
        {
            // Same as drawing a missing picture: nothing, but the call still has to be in a pass.
            if (!f.inPass) throw new InvalidOperationException("GUI functions can only be called from OnGUI.");
            return;
        }
        f.Add(new GuiCommand(GuiCommandKind.Texture, position, f.color, texture: image));
    }

    static void Draw(GuiFrame f, Rect position, string? text, GUIStyle style, GUIStyleState state)
    {
        ArgumentNullException.ThrowIfNull(style);
        if (!f.inPass) throw new InvalidOperationException("GUI functions can only be called from OnGUI.");
        Color bg = state.backgroundColor * f.backgroundColor * f.color;
        if (state.background is { } tex)
        {
            Color tint = state.backgroundColor.a > 0f ? bg : f.backgroundColor * f.color;
            f.Add(new GuiCommand(GuiCommandKind.Texture, position, tint, texture: tex));
        }
        else if (bg.a > 0f)
        {
            f.Add(new GuiCommand(GuiCommandKind.Fill, position, bg));
        }
        if (string.IsNullOrEmpty(text)) return;
        int pad = Math.Max(0, style.padding);
        var inner = new Rect(position.x + pad, position.y + pad, MathF.Max(0f, position.width - 2 * pad), MathF.Max(0f, position.height - 2 * pad));
        int size = style.fontSize > 0 ? style.fontSize : f.skin.fontSize > 0 ? f.skin.fontSize : 16;
        bool bold = style.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        f.Add(new GuiCommand(GuiCommandKind.Text, inner, state.textColor * f.contentColor * f.color, text, null, size, style.alignment, bold));
    }
}
