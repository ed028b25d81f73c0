namespace Rallix.Tests.Race;

/// <summary>Levels 17 to 24 raced by the autopilot; a class of its own so that the level groups run in parallel.</summary>
public class LateLevelRaceTests
{
    public static TheoryData<int> Levels() => [.. Enumerable.Range(16, 8)];

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_autopilot_finishes_and_the_bots_finish_too(int level) => WholeRaceTests.FinishLevel(level);
}
