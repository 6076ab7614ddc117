/*
 * Flips the world's gizmo switch when F3 goes down and, while the switch is on, has physics draw
 * its colliders into the gizmos after the late update; both outcomes are logged.
 */
namespace Lastdrop;

/// <summary>Development view: F3 toggles wire outlines of every collider in the window.</summary>
public sealed class ColliderDebugView : IWorldSystem
{
    public const KeyCode ToggleKey = KeyCode.F3;

    readonly World world;

    public ColliderDebugView(World world) => this.world = world;

    public int Order => 900;

    public void OnAfterLateUpdate()
    {
        if (world.Input.GetKeyDown(ToggleKey))
        {
            world.Gizmos.Enabled = !world.Gizmos.Enabled;
            world.Log.Info($"Collider view {(world.Gizmos.Enabled ? "on" : "off")}");
        }
        if (world.Gizmos.Enabled) world.Physics.DrawDebug(world.Gizmos);
    }
}
