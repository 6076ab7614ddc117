namespace Lastdrop.Game;

/// <summary>The pointer lock of one world.</summary>
internal sealed class MouseLockState
{
    public bool mouseLocked;
    public bool IsMobileControl;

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
