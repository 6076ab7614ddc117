namespace Lastdrop.Game;

/// <summary>Which axes a <see cref="MouseLook"/> turns about.</summary>
public enum RotationAxes
{
    MouseXAndY = 0,
    MouseX = 1,
    MouseY = 2,
}
