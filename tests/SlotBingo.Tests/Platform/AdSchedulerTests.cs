/*
 * Checks that ThreadPoolAdScheduler runs callbacks with no delay in the order they were scheduled
 * and away from the calling thread.
 */
using SlotBingo.Platform.Ads;

namespace SlotBingo.Tests.Platform;

public sealed class AdSchedulerTests
{
    [Fact]
    public void Reports_raised_at_once_arrive_in_the_order_they_were_raised_off_the_callers_thread()
    {
        var scheduler = new ThreadPoolAdScheduler();
        var seen = new List<int>();
        var threads = new HashSet<int>();
        using var done = new ManualResetEventSlim();
        for (int i = 0; i < 200; i++)
        {
            // Each callback needs its own copy, because the loop variable is shared and would have
            // moved on.
            int n = i;
            scheduler.Schedule(TimeSpan.Zero, () =>
            {
                seen.Add(n);
                threads.Add(Environment.CurrentManagedThreadId);
                if (n == 199) done.Set();
            });
        }
        Assert.True(done.Wait(TimeSpan.FromSeconds(10)));
        Assert.Equal(Enumerable.Range(0, 200), seen);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, threads);
    }
}
