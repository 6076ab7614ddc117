/*
 * Draws the physics world's colliders into its gizmo line list and checks the list by counting and
 * locating segments. Nothing is recorded until the list is enabled, and a step empties it, so each
 * check draws again first.
 */
namespace Lastdrop.Engine.Tests.Physics;

public class DebugViewTests
{
    [Fact]
    public void The_collider_view_outlines_every_enabled_collider_and_only_when_lines_are_on()
    {
        using var t = new TestWorld();
        var box = PhysicsScene.Box(new Vector3(0, 0, 0), new Vector3(2, 2, 2));
        PhysicsScene.Sphere(new Vector3(10, 0, 0), 1f);
        PhysicsScene.Walker(new Vector3(20, 0, 0));
        PhysicsScene.Crate(new Vector3(30, 0, 0));
        DebugLines lines = t.World.Gizmos;

        t.World.Physics.DrawDebug(lines);
        Assert.Empty(lines.Current);

        lines.Enabled = true;
        t.World.Physics.DrawDebug(lines);
        // The total is kept as a baseline: once the box is disabled, a redraw must be short by
        // exactly its twelve edges.
        int all = lines.Current.Count;
        // The box's twelve edges are there, on its corners.
        Assert.Equal(12, lines.Current.Count(l => l.a.X is >= -1.001f and <= 1.001f && l.b.X is >= -1.001f and <= 1.001f && MathF.Abs(l.a.Y) > 0.999f));
        // The sphere, walker and crate stand ten metres apart, so X alone tells whose line it is.
        Assert.Contains(lines.Current, l => l.a.X > 9f && l.a.X < 11.01f);
        Assert.Contains(lines.Current, l => l.a.X > 19f && l.a.X < 21f);
        Assert.Contains(lines.Current, l => l.a.X > 29f && l.a.X < 31f);

        t.Step();
        Assert.Empty(lines.Current);   // one frame each
        box.enabled = false;
        t.World.Physics.DrawDebug(lines);
        Assert.Equal(all - 12, lines.Current.Count);
    }
}
