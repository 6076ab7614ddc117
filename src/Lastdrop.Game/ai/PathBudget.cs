namespace Lastdrop.Game;

/// <summary>
/// The time the fighters of one world may spend planning new paths in a frame: the first plan
/// of a frame always goes, more only while the frame's plans took less than <see cref="Milliseconds"/>.
/// Fifty fighters landing together would otherwise all plan in the same frame and stall it; the
/// rest ask again at their next decision, a frame or a few later.
/// </summary>
public sealed class PathBudget
{
    public float Milliseconds = 3f;
    int frame = -1, taken;
    long spent;

    public static PathBudget Of(World world) => world.Service<PathBudget>();

    /// <summary>One plan from this frame's budget; false once it is spent.</summary>
    public bool TryTake(int frameCount)
    {
        if (frameCount != frame)
        {
            frame = frameCount;
            taken = 0;
            spent = 0;
        }
        if (taken > 0 && spent * 1000.0 / System.Diagnostics.Stopwatch.Frequency >= Milliseconds) return false;
        taken++;
        return true;
    }

    /// <summary>What a plan took, in stopwatch ticks.</summary>
    public void Spend(long ticks) => spent += ticks;
}
