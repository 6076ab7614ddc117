namespace Lastdrop.Game;

/// <summary>The pointer lock of one world.</summary>
internal sealed class MouseLockState
{
    public bool mouseLocked;
    public bool IsMobileControl;
    /// <summary>The last state listeners were told.</summary>
    public bool announced;
    public Action<bool>? changed;

    public static MouseLockState Of(World world) => world.Service<MouseLockState>();
}
