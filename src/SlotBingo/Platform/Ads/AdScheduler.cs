using System.Collections.Concurrent;
using SlotBingo.Host;

namespace SlotBingo.Platform.Ads;

/// <summary>Where the advertising layer runs its work: after a delay, on a worker thread, as a network SDK would.</summary>
public interface IAdScheduler
{
    void Schedule(TimeSpan delay, Action work);
}

/// <summary>The real scheduler: timers, and one background worker that runs due work in the order it came
/// due, so the reports of one advertisement (opened, reward, closed) arrive in the order they happened.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "One per game, alive until the process ends; its worker is a background thread.")]
public sealed class ThreadPoolAdScheduler : IAdScheduler
{
    readonly BlockingCollection<Action> queue = new();

    public ThreadPoolAdScheduler()
    {
        new Thread(Work) { IsBackground = true, Name = "ads worker" }.Start();
    }

    public void Schedule(TimeSpan delay, Action work)
    {
        if (delay <= TimeSpan.Zero) queue.Add(work);
        else Task.Delay(delay).ContinueWith(_ => queue.Add(work), TaskScheduler.Default);
    }

    void Work()
    {
        foreach (var work in queue.GetConsumingEnumerable())
        {
            try { work(); }
            catch (Exception e) { Log.Warn("ads: worker failed: " + e.Message); }
        }
    }
}

/// <summary>
/// A scheduler on a clock the test moves: nothing runs until <see cref="Advance(TimeSpan)"/>, which runs what has
/// come due, in due order, on one worker thread (so hand-overs to the main thread are really exercised).
/// </summary>
public sealed class ManualAdScheduler : IAdScheduler
{
    readonly object gate = new();
    readonly List<(TimeSpan due, long order, Action work)> pending = new();
    long next;

    /// <summary>The scheduler's clock, from 0.</summary>
    public TimeSpan Now { get; private set; }

    public int Pending
    {
        get { lock (gate) return pending.Count; }
    }

    /// <summary>Thread ids the work ran on, for tests that check hand-overs.</summary>
    public readonly List<int> workerThreads = new();

    public void Schedule(TimeSpan delay, Action work)
    {
        lock (gate) pending.Add((Now + (delay < TimeSpan.Zero ? TimeSpan.Zero : delay), next++, work));
    }

    /// <summary>Moves the clock and runs every piece of work now due (including work that work schedules
    /// for no later than now); returns how many ran.</summary>
    public int Advance(TimeSpan by)
    {
        lock (gate) Now += by;
        int ran = 0;
        Exception? failure = null;
        var worker = new Thread(() =>
        {
            while (true)
            {
                Action work;
                lock (gate)
                {
                    var due = pending.Where(p => p.due <= Now).OrderBy(p => p.due).ThenBy(p => p.order).ToList();
                    if (due.Count == 0) return;
                    pending.Remove(due[0]);
                    work = due[0].work;
                    workerThreads.Add(Environment.CurrentManagedThreadId);
                }
                try { work(); }
                catch (Exception e) { failure = e; return; }
                ran++;
            }
        })
        { IsBackground = true, Name = "ads test worker" };
        worker.Start();
        worker.Join();
        // A fault in the work fails the test that moved the clock, not the test process.
        if (failure != null) throw new InvalidOperationException("scheduled work failed: " + failure.Message, failure);
        return ran;
    }

    public int Advance(double seconds) => Advance(TimeSpan.FromSeconds(seconds));

}
