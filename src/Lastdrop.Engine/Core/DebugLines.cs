namespace Lastdrop.Engine;

/// <summary>Lines drawn for development (ray casts, collider outlines); the window draws them, headless ignores them.</summary>
public sealed class DebugLines
{
    public readonly record struct Segment(Vector3 a, Vector3 b, Color color, float until);

    readonly World world;
    readonly List<Segment> lines = new();

    internal DebugLines(World world) => this.world = world;

    /// <summary>Off by default so headless runs and tests keep nothing.</summary>
    public bool Enabled { get; set; }

    public void Line(Vector3 a, Vector3 b, Color color, float duration)
    {
        if (Enabled) lines.Add(new Segment(a, b, color, world.Time.time + duration));
    }

    public IReadOnlyList<Segment> Current => lines;

    /// <summary>Drops lines whose time has passed; zero-duration lines live one frame.</summary>
    internal void EndFrame()
    {
        if (lines.Count == 0) return;
        // A loop, not RemoveAll with a lambda over the time: its captured state would be allocated
        // on every call, empty list or not.
        float now = world.Time.time;
        int kept = 0;
        for (int i = 0; i < lines.Count; i++)
            if (lines[i].until > now) lines[kept++] = lines[i];
        lines.RemoveRange(kept, lines.Count - kept);
    }
}
