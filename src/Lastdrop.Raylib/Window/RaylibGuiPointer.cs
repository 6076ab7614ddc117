using System.Numerics;
using Lastdrop.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Lastdrop.Raylib.Window;

/// <summary>The mouse (or the first touch, which raylib also reports as the mouse) for the immediate-mode GUI.</summary>
public sealed class RaylibGuiPointer : IGuiPointer
{
    public Vector2 position => RL.GetTouchPointCount() > 0 ? RL.GetTouchPosition(0) : RL.GetMousePosition();

    public bool pressed => RL.IsMouseButtonDown(MouseButton.Left) || RL.GetTouchPointCount() > 0;
}
