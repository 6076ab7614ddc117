/*
 * Checks that a 3 ms frame budget grants a second take after 1 ms is spent, refuses a third once 6
 * ms are spent, and grants again under the next frame number.
 */
namespace Lastdrop.Game.Tests.AI;

public class PathBudgetTests
{
    [Fact]
    public void A_frame_always_gets_one_plan_more_only_while_its_plans_were_quick_and_the_next_frame_starts_afresh()
    {
        var b = new PathBudget { Milliseconds = 3f };
        long ms = System.Diagnostics.Stopwatch.Frequency / 1000;
        Assert.True(b.TryTake(1));
        b.Spend(ms);
        Assert.True(b.TryTake(1));
        b.Spend(5 * ms);
        Assert.False(b.TryTake(1));
        // However long the first took, a new frame plans again.
        Assert.True(b.TryTake(2));
        b.Spend(50 * ms);
        Assert.False(b.TryTake(2));
    }
}
