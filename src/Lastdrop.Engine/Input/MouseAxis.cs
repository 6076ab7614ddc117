namespace Lastdrop.Engine;

/// <summary>Which mouse motion a mouse axis reads: horizontal or vertical movement (up positive), or the wheel.</summary>
public enum MouseAxis
{
    X,
    Y,
    ScrollWheel,
}
