/*
 * Checks when a coroutine resumes: after a number of seconds, on the next frame, after drawing, or
 * when another sequence ends. Setup gives each test a host and a Probe component to start
 * coroutines on; the test then steps frames by hand with a chosen frame time and reads a log
 * written by the routine. It also covers stopping a sequence, running on a hidden object, and work
 * posted to the scene from another thread.
 */
using SlotBingo.Host;

namespace SlotBingo.Host.Tests;

public class SequenceTests
{
    sealed class Probe : Component { }

    static (HeadlessHost host, Probe probe) Setup()
    {
        var host = new HeadlessHost();
        var probe = host.Scene.CreateRoot("probe").AddComponent<Probe>();
        return (host, probe);
    }

    /// <summary>
    /// Logs once before the first wait and once after each one, so the log holds one entry more
    /// than the number of waits that have ended.
    /// </summary>
    static IEnumerator<Wait> Steps(List<string> log, params Wait[] waits)
    {
        log.Add("step 0");
        for (int i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            log.Add($"step {i + 1}");
        }
    }

    [Fact]
    public void First_step_runs_inside_the_starting_call()
    {
        var (host, probe) = Setup();
        var log = new List<string>();
        probe.StartCoroutine(Steps(log, Wait.Seconds(1)));
        Assert.Equal(["step 0"], log);
        // The frame count is still 0, which shows that the first step needed no frame.
        Assert.Equal(0, host.Scene.frameCount);
    }

    /// <summary>
    /// The count is the wait divided by the frame time, rounded up, and at least 1: 0.7 / 0.125 =
    /// 5.6 gives 6, while a wait of 0 still takes one frame. In the row of 0.3 at 0.1, rounding in
    /// the float sum must not cost a fourth frame.
    /// </summary>
    public static TheoryData<float, float, int> SecondWaits => new()
    {
        // wait, frame time, frames until the second step
        { 0.03f, 1f / 60f, 2 },
        { 0.25f, 0.125f, 2 },
        { 0.3f, 0.1f, 3 },
        { 0f, 0.125f, 1 },
        { 0.7f, 0.125f, 6 },
        { 1f, 0.25f, 4 },
    };

    [Theory, MemberData(nameof(SecondWaits))]
    public void A_seconds_wait_resumes_on_the_first_frame_after_it_has_elapsed(float wait, float dt, int frames)
    {
        var (host, probe) = Setup();
        var log = new List<string>();
        probe.StartCoroutine(Steps(log, Wait.Seconds(wait)));
        // Stopping one frame short proves that the wait does not end early; the single step after
        // it proves that it does not end late.
        host.Frames(frames - 1, dt);
        Assert.Single(log);
        host.Step(dt);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void End_of_frame_wait_resumes_after_drawing_in_the_same_frame()
    {
        var (host, probe) = Setup();
        var log = new List<string>();
        int drawnAtResume = -1;
        IEnumerator<Wait> Routine()
        {
            yield return Wait.NextFrame;
            yield return Wait.EndOfFrame;
            drawnAtResume = host.DrawnFrames;
            // This wait begins when frame 1 has already been drawn, so it must last until frame 2
            // is drawn. Resuming at once would put an entry in the log after the first step.
            yield return Wait.EndOfFrame;
            log.Add($"again at {host.DrawnFrames}");
        }
        probe.StartCoroutine(Routine());
        host.Step();
        Assert.Equal(1, drawnAtResume);
        Assert.Empty(log);
        host.Step();
        Assert.Equal(["again at 2"], log);
    }

    [Fact]
    public void Two_sequences_run_side_by_side_and_one_can_start_and_await_another()
    {
        var (host, probe) = Setup();
        var log = new List<string>();
        IEnumerator<Wait> Inner()
        {
            log.Add("inner start");
            yield return Wait.Seconds(0.25f);
            log.Add("inner end");
        }
        IEnumerator<Wait> Outer()
        {
            var inner = probe.StartCoroutine(Inner());
            yield return Wait.For(inner);
            log.Add("outer after inner");
        }
        // Outer starts Inner within its own first step, so "inner start" comes before "step 0". At
        // 0.125 s only Steps resumes; at 0.25 s Inner ends, and Outer goes on in that same frame,
        // not one later.
        probe.StartCoroutine(Outer());
        probe.StartCoroutine(Steps(log, Wait.Seconds(0.125f)));
        Assert.Equal(["inner start", "step 0"], log);
        host.Step(0.125f);
        Assert.Equal(["inner start", "step 0", "step 1"], log);
        host.Step(0.125f);
        Assert.Equal(["inner end", "outer after inner"], log[^2..]);
    }

    [Fact]
    public void Stopped_sequence_never_resumes_and_its_finally_runs()
    {
        var (host, probe) = Setup();
        var log = new List<string>();
        IEnumerator<Wait> Routine()
        {
            try { yield return Wait.Seconds(0.1f); log.Add("resumed"); }
            finally { log.Add("disposed"); }
        }
        // Starting runs the routine into its try block. Stopping then disposes the iterator, and
        // that is what runs the finally; a routine that had not yet entered the try would log
        // nothing.
        var s = probe.StartCoroutine(Routine());
        probe.StopCoroutine(s);
        host.Frames(10);
        Assert.Equal(["disposed"], log);
        Assert.True(s.IsFinished);
    }

    [Fact]
    public void Sequences_keep_running_while_their_object_is_hidden()
    {
        var (host, probe) = Setup();
        var log = new List<string>();
        probe.StartCoroutine(Steps(log, Wait.Seconds(0.25f)));
        // Hiding an object stops its component updates but not its coroutines: the 0.25 s wait
        // still ends after two frames of 0.125 s.
        probe.gameObject.SetActive(false);
        host.Frames(2, 0.125f);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_frame_thread()
    {
        var (host, _) = Setup();
        int ranOn = -1;
        var t = new Thread(() => host.Scene.Post(() => ranOn = Environment.CurrentManagedThreadId));
        t.Start();
        t.Join();
        // Join guarantees that Post has returned, so the untouched -1 shows that posting only
        // queues the work. The next Step runs it on the thread that calls Step, here the test's
        // own.
        Assert.Equal(-1, ranOn);
        host.Step();
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
    }
}
