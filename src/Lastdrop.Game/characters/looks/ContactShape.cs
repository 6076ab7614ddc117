namespace Lastdrop.Game;

/// <summary>The unit shape a body part is drawn with, which tells how low it reaches when lying.</summary>
public enum ContactShape
{
    Box,
    Capsule,
    Sphere,
}
