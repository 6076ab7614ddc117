namespace Lastdrop.Game;

/// <summary>
/// Whether the on-screen touch controls are in use in a world: asked for (the command line's
/// --touch), or a finger has touched the screen.
/// </summary>
public sealed class TouchInput
{
    /// <summary>Show the touch controls whether or not the screen has been touched.</summary>
    public bool forced;

    public static TouchInput Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        TouchInput? t = world.GetService<TouchInput>();
        if (t is null)
        {
            t = new TouchInput();
            world.SetService(t);
        }
        return t;
    }

    /// <summary>The current world plays with the touch controls.</summary>
    public static bool InUse => Of(World.Current).forced || Input.touchSupported;
}
