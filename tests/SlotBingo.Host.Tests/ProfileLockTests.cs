using System.Diagnostics;
using SlotBingo.Host;

namespace SlotBingo.Host.Tests;

public class ProfileLockTests
{
    [Fact]
    public void A_second_lock_on_a_profile_is_refused_and_names_the_holder_until_the_first_lets_go()
    {
        using var p = new TempProfile();
        using (ProfileLock.Take(p.Folder))
        {
            var refused = Assert.Throws<ProfileInUseException>(() => ProfileLock.Take(p.Folder));
            Assert.Equal(Environment.ProcessId, refused.Holder);
            Assert.Contains($"already running on {p.Folder} (process {Environment.ProcessId})", refused.Message);
        }
        ProfileLock.Take(p.Folder).Dispose();
    }

    [Fact]
    public void A_holder_killed_outright_leaves_no_stale_lock()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/flock")) return; // the holder is util-linux's flock
        using var p = new TempProfile();
        var file = Path.Combine(p.Folder, ProfileLock.FileName);
        // flock(1) takes the same kind of lock the game takes on a descriptor that the one holding process keeps.
        using var holder = Process.Start(new ProcessStartInfo("/bin/sh", ["-c", "exec 9>>\"$0\"; flock -x 9; exec sleep 600", file]) { UseShellExecute = false })!;
        var end = DateTime.UtcNow.AddSeconds(20);
        while (true)
        {
            try { ProfileLock.Take(p.Folder).Dispose(); }
            catch (ProfileInUseException) { break; }
            Assert.True(DateTime.UtcNow < end, "the holder never took the lock");
            Thread.Sleep(50);
        }
        holder.Kill(); // SIGKILL: nothing of the holder runs to let go
        holder.WaitForExit();
        ProfileLock.Take(p.Folder).Dispose();
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("folder")]
    [InlineData("link to a folder")]
    [InlineData("link to a FIFO")]
    [InlineData("link to /dev/zero")]
    public void What_is_not_a_lock_file_is_set_aside_and_games_started_together_still_get_one_lock(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var p = new TempProfile();
        var path = Path.Combine(p.Folder, ProfileLock.FileName);
        Hostile.Make(kind, path);
        // Several games find the same thing at once: one may set it aside, and exactly one plays.
        using var start = new Barrier(6);
        var outcomes = Hostile.Within(() => Task.WhenAll(Enumerable.Range(0, 6).Select(_ => Task.Run(() =>
        {
            start.SignalAndWait();
            try { return (object)ProfileLock.Take(p.Folder); }
            catch (Exception e) { return e; }
        }))).Result);
        try
        {
            var locks = outcomes.OfType<ProfileLock>().ToList();
            Assert.True(locks.Count == 1, string.Join("; ", outcomes.Select(o => o is Exception e ? e.Message : "a lock")));
            Assert.All(outcomes.Where(o => o is Exception), o => Assert.IsType<ProfileInUseException>(o));
            Assert.True(SafeFile.IsPlainFile(path));
            Assert.Single(Directory.GetFileSystemEntries(p.Folder, ProfileLock.FileName + ".damaged-*"));
        }
        finally
        {
            foreach (var l in outcomes.OfType<ProfileLock>()) l.Dispose();
        }
    }

    [Fact]
    public async Task A_second_start_asks_the_running_game_forward_and_leaves_no_request_behind()
    {
        using var p = new TempProfile();
        var request = Path.Combine(p.Folder, ComeForward.FileName);

        // The running game looks a few times a second: it takes the request, and the second start knows.
        using var stop = new CancellationTokenSource();
        int taken = 0;
        var game = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                if (ComeForward.Taken(p.Folder)) Interlocked.Increment(ref taken);
                Thread.Sleep(20);
            }
        });
        Assert.True(ComeForward.Ask(p.Folder, TimeSpan.FromSeconds(20)));
        await stop.CancelAsync();
        await game;
        Assert.Equal(1, taken);
        Assert.False(File.Exists(request));

        // Nobody answers (a game of an older version, a holder that is no game): the request goes again,
        // so that it cannot raise a later game out of the blue.
        Assert.False(ComeForward.Ask(p.Folder, TimeSpan.FromMilliseconds(100)));
        Assert.False(File.Exists(request));
        Assert.False(ComeForward.Taken(p.Folder));
        Assert.Empty(Directory.GetFiles(p.Folder));
    }
}
