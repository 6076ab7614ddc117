namespace Lastdrop.Engine;

/// <summary>What a <see cref="UIDrawCommand"/> draws.</summary>
public enum UIDrawKind
{
    /// <summary>A filled rectangle, corners rounded by <see cref="UIDrawCommand.radius"/>.</summary>
    Rect,
    /// <summary>The outline of a rectangle, <see cref="UIDrawCommand.thickness"/> pixels wide.</summary>
    Border,
    /// <summary>A picture over the rectangle, the part <see cref="UIDrawCommand.uv"/> of it, tinted, turned by <see cref="UIDrawCommand.rotation"/>.</summary>
    Texture,
    /// <summary>One line of text with its top left at the rectangle's corner.</summary>
    Text,
    /// <summary>A pie or ring in the rectangle's circle, <see cref="UIDrawCommand.amount"/> of it clockwise from the top.</summary>
    Radial,
    /// <summary>Everything after this is clipped to the rectangle.</summary>
    Clip,
    /// <summary>Clipping ends.</summary>
    ClipEnd,
}
