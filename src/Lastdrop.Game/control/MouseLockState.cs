namespace Lastdrop.Game;

/// <summary>The pointer lock of one world.</summary>
internal sealed class MouseLockState
{
    public bool mouseLocked;
    public bool IsMobileControl;
    /// <summary>The last state listeners were told.</summary>
    public bool announced;
    public Action<bool>? changed;

    public static MouseLockState Of(World world)
    {
        MouseLockState? s = world.GetService<MouseLockState>();
        if (s is null)
        {
            s = new MouseLockState();
            world.SetService(s);
        }
        return s;
    }
}
