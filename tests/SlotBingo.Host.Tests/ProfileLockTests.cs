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
}
