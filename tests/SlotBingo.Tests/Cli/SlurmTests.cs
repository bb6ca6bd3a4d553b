/*
 * Submits a simulation to a Slurm cluster through the repository's script and compares the merged
 * result with the same simulation run in this process. The attribute's constructor first asks the
 * cluster for its node states and sets `Skip` when none can take the job, so the test is reported
 * as skipped there, not as failed. Both the probe and the job go through `Shell`, which turns a
 * program that cannot be started into an exit code.
 */
using System.Diagnostics;
using System.Globalization;
using SlotBingo.Simulator;

namespace SlotBingo.Tests.CommandLine;

/// <summary>Runs only where a Slurm cluster answers with an idle node; skipped with the reason elsewhere.</summary>
public sealed class SlurmFactAttribute : FactAttribute
{
    public SlurmFactAttribute()
    {
        var (code, output) = SlurmTests.Shell("sinfo", "-h", "-o", "%T");
        if (code != 0)
            Skip = "no Slurm cluster here (sinfo failed): see the README's payout simulator section to set one up";
        else if (!output.Split('\n').Any(s => s.Trim() is "idle" or "mixed"))
            Skip = $"the Slurm cluster has no idle node (sinfo: {output.Trim()})";
    }
}

public sealed class SlurmTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("slurm-simulate-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    internal static (int Code, string Output) Shell(string file, params string[] args)
    {
        try
        {
            var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in args)
                start.ArgumentList.Add(a);
            using var p = Process.Start(start)!;
            // Standard error is read in the background while standard output is drained. Reading
            // them one after the other could hang both processes once the child fills the pipe
            // nobody is reading.
            var stderr = p.StandardError.ReadToEndAsync();
            string output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(TimeSpan.FromMinutes(5)))
            {
                p.Kill(entireProcessTree: true);
                return (-1, output + "timed out");
            }
            return (p.ExitCode, output + stderr.Result);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            // `Process.Start` throws this when the program cannot be started, for instance because
            // it is not installed. The -1 lets the attribute skip the test on such a machine.
            return (-1, e.Message);
        }
    }

    /// <summary>
    /// The compiler fills in the path of this source file, and three levels above its folder is the
    /// repository root. This works only where the sources still lie at the path they were compiled
    /// from.
    /// </summary>
    static string Repo([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", ".."));

    // The job array on a real (one-node) cluster: the merged report equals one process of four threads.
    [SlurmFact]
    public void Job_array_merges_into_the_report_of_one_process()
    {
        string bin = Path.Combine(AppContext.BaseDirectory, "SlotBingo.dll");
        var (code, output) = Shell(Path.Combine(Repo(), "scripts", "cluster", "slurm-simulate.sh"),
            "--shards", "4", "--hands", "200001", "--seed", "11", "--out", dir, "--bin", bin, "--wait");
        Assert.True(code == 0, output);

        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            var local = new StringWriter();
            // Four threads match the four shards. The script call passes no band hands, so the
            // comparison also pins the value its run uses: 200001, the same as the hands.
            SimulateRunner.Run(new SimulateSettings(200001, 20, 1, 11, 4, Quiet: false, Report: false, Json: true, BandHands: 200001), local);
            Assert.Equal(local.ToString(), File.ReadAllText(Path.Combine(dir, "merged.json")));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
        string report = File.ReadAllText(Path.Combine(dir, "report.txt"));
        Assert.Contains("PAR SHEET  hands 200001  lines 20  bet 1  seed 11  streams 4", report);
    }
}
