/*
 * Plays headless race cycles in child processes to show two things: equal seeds give equal races,
 * and progress is kept in the data folder. Folders a and b start empty, so the first two runs can
 * be compared; the third run uses a again and must go on from there.
 */
namespace Rallix.Desktop.Tests;

public class HeadlessCycleTests
{
    /// <summary>
    /// Picks out the result lines, one for each race, such as "race 1: level 1 ...".
    /// </summary>
    static string[] Races(DesktopProcess.Result run) => run.Output.Split('\n').Where(l => l.StartsWith("race ", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void Headless_cycles_repeat_with_the_seed_and_a_second_run_goes_on_from_the_stored_record()
    {
        var a = Directory.CreateTempSubdirectory("rallix-cycle-");
        var b = Directory.CreateTempSubdirectory("rallix-cycle-");
        try
        {
            var first = DesktopProcess.Run(["--headless", "--races", "2", "--seed", "7", "--data-dir", a.FullName], timeoutSeconds: 180);
            var again = DesktopProcess.Run(["--headless", "--races", "2", "--seed", "7", "--data-dir", b.FullName], timeoutSeconds: 180);
            Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}: {first.Error}");
            Assert.Equal(2, Races(first).Length);
            Assert.StartsWith("race 1: level 1 ", Races(first)[0]);
            Assert.Equal(Races(first), Races(again));
            // The stored index counts from zero: after levels 1 and 2 it is 2, which means level
            // 3.
            Assert.Contains("record: {\"CurrentLevelIndex\":2", first.Output);

            var next = DesktopProcess.Run(["--headless", "--races", "1", "--seed", "7", "--data-dir", a.FullName], timeoutSeconds: 180);
            Assert.True(next.ExitCode == 0, $"exit {next.ExitCode}: {next.Error}");
            // Race numbers start again at 1 in each run, while the level goes on from the record
            // in a.
            Assert.StartsWith("race 1: level 3 ", Assert.Single(Races(next)));
        }
        finally
        {
            a.Delete(true);
            b.Delete(true);
        }
    }
}
