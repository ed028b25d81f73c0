/*
 * Runs one physics scenario in this process and in two child processes and requires equal state
 * hashes, so that a dependence on per-process state shows up.
 */
using System.Diagnostics;
using PhysicsDeterminismChild;

namespace Engine.Tests.Physics;

public sealed class DeterminismTests
{
    [Fact]
    public void The_same_run_gives_the_same_state_to_the_bit_in_separate_processes()
    {
        var here = DeterminismScenario.Run(DeterminismScenario.DefaultSteps);
        // Equal hashes would prove little if hardly anything had happened, so the run must first
        // show enough distance, contacts and patch entries.
        Assert.True(here.LeastDistance > 20 && here.Contacts > 10 && here.PatchEntries > 5, $"the scenario exercised little: {here}");
        var first = RunChild();
        var second = RunChild();
        Assert.Equal(here.Hash, first);
        Assert.Equal(first, second);
    }

    static string RunChild()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "PhysicsDeterminismChild.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add(DeterminismScenario.DefaultSteps.ToString());
        using var p = Process.Start(psi)!;
        // Read in the background while standard output is drained, because a child blocks once a
        // pipe nobody reads is full.
        var stderr = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(120_000), "the child process did not finish");
        Assert.True(p.ExitCode == 0, $"child failed ({p.ExitCode}): {stderr.Result}");
        return output.Trim();
    }
}
