namespace Lastdrop.Engine;

public enum ImageFillMethod
{
    /// <summary>From the left (origin 0) or the right (origin 1).</summary>
    Horizontal,
    /// <summary>From the bottom (origin 0) or the top (origin 1).</summary>
    Vertical,
    /// <summary>Clockwise from the top, inside the rectangle's circle.</summary>
    Radial360,
}
