namespace Lastdrop.Engine;

public enum GuiCommandKind
{
    /// <summary>A filled rectangle in <see cref="GuiCommand.color"/>.</summary>
    Fill,
    /// <summary><see cref="GuiCommand.text"/> placed in the rectangle by its alignment.</summary>
    Text,
    /// <summary><see cref="GuiCommand.texture"/> stretched over the rectangle, tinted.</summary>
    Texture,
}
