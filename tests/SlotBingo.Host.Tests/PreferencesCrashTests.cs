using System.Diagnostics;
using System.Runtime.CompilerServices;
using SlotBingo.Host;
using Xunit.Abstractions;

namespace SlotBingo.Host.Tests;

/// <summary>
/// The test assembly started as a program with <see cref="ChildVariable"/> set becomes a child that saves
/// the store in a loop until it is killed.
/// </summary>
static class PreferencesCrashChild
{
    public const string ChildVariable = "SLOTBINGO_TEST_SAVE_LOOP";

#pragma warning disable CA2255 // the hidden entry of the crash test must run before the runner's own Main
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RunIfAsked()
    {
        var path = Environment.GetEnvironmentVariable(ChildVariable);
        if (string.IsNullOrEmpty(path)) return;
        var prefs = new FilePreferences(path, backgroundWrites: false);
        int n = prefs.GetInt("n", 0);
        bool first = true;
        while (true)
        {
            n++;
            // One save changes several keys that must stay consistent with each other.
            prefs.SetInt("n", n);
            prefs.SetInt("minus", -n);
            prefs.SetInt("slot" + n % 7, n);
            prefs.Save();
            // Ready once a save has landed, so every run adds at least one, however slowly a loaded machine
            // lets the child start; the kill then falls anywhere in the saves that follow.
            if (first)
            {
                Console.Out.WriteLine("ready");
                Console.Out.Flush();
                first = false;
            }
        }
    }
}

public class PreferencesCrashTests(ITestOutputHelper output)
{
    const int Kills = 30;

    [Fact]
    public void Killing_a_process_while_it_saves_leaves_the_old_or_the_new_values()
    {
        using var p = new TempProfile();
        var random = new Random(20260101);
        int last = 0, fromBackup = 0, midWrite = 0;
        using (var first = new FilePreferences(p.PrefsFile, backgroundWrites: false))
        {
            first.SetInt("n", 0);
            first.Save();
        }
        for (int kill = 0; kill < Kills; kill++)
        {
            using (var child = StartChild(p.PrefsFile))
            {
                Thread.Sleep(random.Next(1, 40));
                child.Kill();
                child.WaitForExit();
            }
            if (Directory.GetFiles(p.Folder, "preferences.txt.*.tmp").Length > 0) midWrite++;

            using var s = new FilePreferences(p.PrefsFile, backgroundWrites: false);
            Assert.Empty(s.SetAside);
            Assert.NotEqual("defaults", s.LoadedFrom);
            if (s.LoadedFrom == "backup") fromBackup++;
            int n = s.GetInt("n", -1);
            Assert.True(n >= last, $"kill {kill}: {n} went back from {last}");
            Assert.Equal(-n, s.GetInt("minus", 0));
            Assert.Equal(n, s.GetInt("slot" + n % 7, 0));
            last = n;
        }
        Assert.True(last >= Kills, $"only {last} saves in {Kills} runs");
        output.WriteLine($"{Kills} kills, {last} saves, {midWrite} left a temporary file, {fromBackup} loaded the backup");
    }

    static Process StartChild(string prefsFile)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
        };
        start.ArgumentList.Add(typeof(PreferencesCrashChild).Assembly.Location);
        start.Environment[PreferencesCrashChild.ChildVariable] = prefsFile;
        var child = Process.Start(start)!;
        var ready = child.StandardOutput.ReadLineAsync();
        if (!ready.Wait(TimeSpan.FromSeconds(20)) || ready.Result != "ready")
        {
            child.Kill();
            throw new InvalidOperationException("the saving child did not start");
        }
        return child;
    }
}
